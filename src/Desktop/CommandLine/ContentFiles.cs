using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Content;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>
/// The content check of files no scene names directly that needs the renderer: every art file, whole
/// (a scene may pick art by a name made at run time).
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
            if (!result.Ok) { problems[i] = $"{ContentTools.Shown(contentRoot, files[i])}: {result.Problem}"; return; }
            try
            {
                var svg = SvgArt.Load(files[i], Path.GetFileNameWithoutExtension(files[i]));
                var fit = 64f / MathF.Max(svg.ViewWidth, svg.ViewHeight);
                SvgRasteriser.Rasterise(svg, Math.Max(1, (int)MathF.Round(svg.ViewWidth * fit)), Math.Max(1, (int)MathF.Round(svg.ViewHeight * fit)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems[i] = $"{ContentTools.Shown(contentRoot, files[i])}: the renderer cannot draw it ({e.GetType().Name}: {e.Message})";
            }
        });
        return problems.Where(p => p != null).Select(p => p!).ToList();
    }
}
