using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Scripts.Tests.Content;

/// <summary>The game's own content folder with the game's components and sounds, as the game reads them.</summary>
internal static class GameContent
{
    private static readonly ComponentCatalog Catalog = ComponentCatalog.FromAssembly(typeof(level1).Assembly);

    public static SoundLibrary Sounds { get; } = new(Path.Combine(PetsContentFolder.GameContent, "sounds"));

    public static ContentLibrary Library() => ContentLibrary.ForFolder(PetsContentFolder.GameContent, Catalog, Sounds);
}
