using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Desktop.CommandLine;

/// <summary>Registers the game's scenes with a runtime.</summary>
public static class GameContent
{
    public static void RegisterScenes(GameRuntime runtime)
    {
        // An empty stage, so the game has somewhere to be before its content exists.
        runtime.Scenes.Register("Empty", _ => { });
    }
}
