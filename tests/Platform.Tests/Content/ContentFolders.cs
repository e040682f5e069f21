/*
 * Finds the repository root by walking up from the test's output folder, and derives the fixture
 * and game content paths from it. Libraries built here share one component catalog and one sound
 * table, while each gets its own art folder and clip table.
 */
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>Where the fixtures and the game's content folder are, and libraries over them.</summary>
internal static class ContentFolders
{
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx"))) return dir.FullName;
            throw new InvalidOperationException("The repository root (CuddleClinic.slnx) is not above the test's folder.");
        }
    }

    public static string Fixtures => Path.Combine(RepositoryRoot, "tests", "Platform.Tests", "Content", "Fixtures");

    public static string GameContent => Path.Combine(RepositoryRoot, "content");

    public static ComponentCatalog Catalog { get; } =
        ComponentCatalog.Platform.With(typeof(ClinicBoard), typeof(ClinicTool), typeof(PressButton));

    public static SoundTable Sounds { get; } = new(("coin", 0.6f), ("click", 0.2f), ("cheers", 1.5f));

    public static ContentLibrary FixtureLibrary(ContentLimits? limits = null) =>
        Library(Fixtures, limits);

    /// <summary>
    /// Art is looked up under the given root, but sounds and clips are fixed: a fixture that names
    /// a clip other than these three gets a problem line.
    /// </summary>
    public static ContentLibrary Library(string root, ContentLimits? limits = null) =>
        new(root, Catalog, new ArtFolder(Path.Combine(root, "art")), Sounds, new ClipTable("coinPop", "petAni", "petIdle"), limits);
}
