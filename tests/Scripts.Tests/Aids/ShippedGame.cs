using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>A game on the content the game ships (content/), started on one of its scenes.</summary>
internal static class ShippedGame
{
    private static readonly SoundLibrary Sounds = new(Path.Combine(PetsContentFolder.GameContent, "sounds"));

    public static GameRuntime Start(string scene, int pet = 0)
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = 5, KeepTrace = true, LogOutput = TextWriter.Null });
        var library = new ContentLibrary(PetsContentFolder.GameContent, PetsContentFolder.Catalog,
            new ArtFolder(Path.Combine(PetsContentFolder.GameContent, "art")), Sounds, PetsContentFolder.Clips());
        library.RegisterAll(rt.Scenes);
        rt.Settings.SetInt("characterSelected", pet);
        Assert.True(rt.Scenes.LoadNow(scene));
        rt.Step();
        return rt;
    }

    public static SoundLibrary SoundsOfTheGame => Sounds;
}
