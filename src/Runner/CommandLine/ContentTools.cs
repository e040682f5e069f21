using CuddleClinic.Platform.Ads;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// The content tools, <c>--check-content</c> and <c>--gallery</c>: they read the content only (no data
/// folder, no lock, no settings written); the art is drawn by the desktop build.
/// </summary>
internal static class ContentTools
{
    /// <summary>Prints every problem of every scene, sound, art file and ad settings file; non-zero when there is any.</summary>
    public static int Check(IDesktop desktop)
    {
        // The checks list the content's problems themselves; only a missing folder needs saying here.
        var said = new List<string>();
        var content = GameContent.Open(said.Add);
        if (content == null)
        {
            foreach (var line in said) Console.WriteLine(line);
            return 1;
        }
        var problems = new List<string>(content.Sounds.Problems);
        problems.AddRange(content.Library.CheckAll());
        problems.AddRange(desktop.ArtProblems(content.Root));
        problems.AddRange(AdSettingsProblems(content.Root));
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"content checks clean: {content.Library.SceneNames.Count} scenes"
            : $"{problems.Count} problem(s) in the content");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Draws every sprite of the art folder into one labelled contact sheet.</summary>
    public static int Gallery(IDesktop desktop, string file)
    {
        var content = GameContent.Open(Console.WriteLine);
        if (content == null) return 1;
        (int Drawn, IReadOnlyList<string> Problems) result;
        try { result = desktop.Gallery(Path.Combine(content.Root, "art"), file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return GameLauncher.Refuse(Console.Error, $"--gallery {OutputFiles.Shown(file)}: the picture could not be written ({e.Message})");
        }
        foreach (var p in result.Problems) Console.WriteLine(p);
        Console.WriteLine($"{result.Drawn} sprites drawn into {file}");
        return result.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The ad settings files through the very checks the game reads them with.</summary>
    public static IEnumerable<string> AdSettingsProblems(string contentRoot)
    {
        var ads = Path.Combine(contentRoot, "ads");
        if (!Directory.Exists(ads)) yield break;
        foreach (var (name, load) in new (string, Action<string>)[]
                 {
                     (AdSettingsFile.NetworkFileName, p => AdSettingsFile.LoadNetwork(p)),
                     (AdSettingsFile.ControllerFileName, p => AdSettingsFile.LoadController(p)),
                 })
        {
            var path = Path.Combine(ads, name);
            if (!File.Exists(path)) continue;
            string? problem = null;
            try { load(path); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problem = e.Message.StartsWith(path, StringComparison.Ordinal) ? e.Message[path.Length..] : ": " + e.Message;
            }
            // "file:line: what" when the reader named the line, "file: what" otherwise.
            if (problem == null) continue;
            if (problem.Length > 1 && problem[0] == ':' && char.IsAsciiDigit(problem[1])) yield return Shown(contentRoot, path) + problem;
            else yield return $"{Shown(contentRoot, path)}: {problem.TrimStart(':', ' ')}";
        }
    }

    /// <summary>A content file as the checks name it: the content folder's name, then the path inside it.</summary>
    public static string Shown(string root, string file) =>
        Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)) + "/" + Path.GetRelativePath(root, file).Replace('\\', '/');
}
