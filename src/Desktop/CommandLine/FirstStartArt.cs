using CuddleClinic.Desktop.Art;
using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>
/// The art a release bakes (see <see cref="BakedArt"/>): what a first start shows before its first frame
/// (the title's sprites on screen and the ads' art) at the scales the first scene asks for in the window
/// a first start opens, 1280 × 720 as a display scaling of 100, 125, 150 and 200 % makes it, and every
/// sprite at the default window's scale (what a first start then draws ahead, and every scene after).
/// Another size finds no baked art and is rasterised as it would be without any.
/// </summary>
public static class FirstStartArt
{
    /// <summary>The first start's window, as the display scalings a first start meets make it.</summary>
    public static readonly (int Width, int Height)[] Windows = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>Bakes a content folder's first start art into its baked art folder. Returns 0, or 1 with why on <paramref name="err"/>.</summary>
    public static int Bake(string contentRoot, TextWriter output, TextWriter err)
    {
        var catalog = ComponentCatalog.FromAssembly(typeof(Scripts.level1).Assembly);
        var problems = new List<string>();
        var library = ContentLibrary.ForFolder(contentRoot, catalog, new SoundLibrary(Path.Combine(contentRoot, "sounds"), problems.Add));
        var names = new List<string>(Ads.AdOverlay.Art);
        var scales = new SortedSet<float>();
        var built = false;
        library.WarmUp(GameOptions.FirstScene, scene =>
        {
            built = true;
            Rendering.SceneRenderer.OnScreenArt(scene.Roots, names);
            foreach (var (w, h) in Windows) scales.Add(SpriteLibrary.QuantiseScale(scene.Camera.PixelsPerUnit(w, h)));
        });
        if (!built)
        {
            err.WriteLine($"bake: the first scene \"{GameOptions.FirstScene}\" of {contentRoot} did not build");
            return 1;
        }
        var folder = Path.Combine(contentRoot, BakedArt.FolderName);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        // Every sprite at the default window's scale, so that a first start there never loads Skia, not
        // even for a scene it goes to straight away or for art that shows late.
        var all = new Art.ArtFolder(Path.Combine(contentRoot, "art")).AllPaths();
        var (files, bytes) = BakedArt.Bake(Path.Combine(contentRoot, "art"), folder, [(names, scales), (all, [scales.Min])]);
        output.WriteLine($"bake: {names.Distinct(StringComparer.Ordinal).Count()} sprites of the first frame at {string.Join(", ", scales)} px a unit " +
            $"and all {all.Count} at {scales.Min}: {files} pictures, {bytes / 1024} KiB in {folder}");
        return 0;
    }
}
