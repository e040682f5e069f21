using System.Reflection;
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

    /// <summary>Lengths for the sounds the scenes name, until the synthesiser's own table is at hand.</summary>
    public static SoundTable Sounds { get; } = new(("coin", 0.6f), ("click", 0.2f));

    public static ContentLibrary Library() => ContentLibrary.ForFolder(ContentFolders.GameContent, GameCatalog.Value, Sounds);
}
