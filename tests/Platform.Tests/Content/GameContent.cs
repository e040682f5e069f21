using System.Reflection;
using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>
/// The game's own content folder with the libraries the game uses, for contract tests. The game's
/// component types are taken from the scripts assembly when this test project can load it.
/// </summary>
internal static class GameContent
{
    private static readonly Lazy<ComponentCatalog> GameCatalog = new(() =>
    {
        try { return ComponentCatalog.FromAssembly(Assembly.Load("CuddleClinic.Scripts")); }
        catch (FileNotFoundException) { return ComponentCatalog.Platform; }
    });

    /// <summary>The game's own sound recipes (content/sounds), as the game reads them.</summary>
    public static SoundLibrary Sounds { get; } = new(Path.Combine(ContentFolders.GameContent, "sounds"));

    public static ContentLibrary Library() => ContentLibrary.ForFolder(ContentFolders.GameContent, GameCatalog.Value, Sounds);
}
