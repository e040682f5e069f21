using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Content;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>
/// The content checks of files no scene names directly: every art file, whole (a scene may pick art by
/// a name made at run time), and the ad settings files, with the very checks the game reads them with.
/// </summary>
public static class ContentFiles
{
    /// <summary>
    /// Every art file through the loader's checks and then through the renderer itself, at a small size:
    /// what the window could not draw is found here rather than by a child.
    /// </summary>
    public static IReadOnlyList<string> ArtProblems(string contentRoot)
    {
        var art = Path.Combine(contentRoot, "art");
        if (!Directory.Exists(art)) return Array.Empty<string>();
        var files = Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var problems = new string?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var result = SvgCheck.CheckFile(files[i]);
            if (!result.Ok) { problems[i] = $"{Shown(contentRoot, files[i])}: {result.Problem}"; return; }
            try
            {
                var svg = SvgArt.Load(files[i], Path.GetFileNameWithoutExtension(files[i]));
                var fit = 64f / MathF.Max(svg.ViewWidth, svg.ViewHeight);
                SvgRasteriser.Rasterise(svg, Math.Max(1, (int)MathF.Round(svg.ViewWidth * fit)), Math.Max(1, (int)MathF.Round(svg.ViewHeight * fit)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems[i] = $"{Shown(contentRoot, files[i])}: the renderer cannot draw it ({e.GetType().Name}: {e.Message})";
            }
        });
        return problems.Where(p => p != null).Select(p => p!).ToList();
    }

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

    private static string Shown(string root, string file) =>
        Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)) + "/" + Path.GetRelativePath(root, file).Replace('\\', '/');
}
