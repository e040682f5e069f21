using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>
/// The content checks of files no scene names directly: every art file, whole (a scene may pick art by
/// a name made at run time), and the ad settings files, with the very checks the game reads them with.
/// </summary>
public static class ContentFiles
{
    public static IEnumerable<string> ArtProblems(string contentRoot)
    {
        var art = Path.Combine(contentRoot, "art");
        if (!Directory.Exists(art)) yield break;
        foreach (var file in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var result = SvgCheck.CheckFile(file);
            if (!result.Ok) yield return $"{Shown(contentRoot, file)}: {result.Problem}";
        }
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
                problem = e.Message.StartsWith(path, StringComparison.Ordinal) ? e.Message[path.Length..].TrimStart(':', ' ') : e.Message;
            }
            if (problem != null) yield return $"{Shown(contentRoot, path)}: {problem}";
        }
    }

    private static string Shown(string root, string file) =>
        Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)) + "/" + Path.GetRelativePath(root, file).Replace('\\', '/');
}
