using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Scripts;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>The game's content: its scenes, registered with a runtime, and the sounds they name.</summary>
public sealed class GameContent
{
    private GameContent(string root, ContentLibrary library, SoundLibrary sounds)
    {
        Root = root;
        Library = library;
        Sounds = sounds;
    }

    public string Root { get; }
    public ContentLibrary Library { get; }
    public SoundLibrary Sounds { get; }

    /// <summary>Loads the content folder's catalogue (nothing is built until a scene is loaded).</summary>
    /// <param name="checkedArt">What an earlier start learnt of each art file, so a scene load need not read it again.</param>
    public static GameContent? Open(Action<string> log, Func<string, FileInfo, (float W, float H)?>? checkedArt = null)
    {
        var root = ContentLocator.Find();
        if (root == null)
        {
            log("The game's content folder was not found; set CUDDLE_CONTENT to it.");
            return null;
        }
        // The game's types are looked over on a worker while the sound recipes are read here.
        var catalog = Task.Run(() => ComponentCatalog.FromAssembly(typeof(level1).Assembly));
        var sounds = new SoundLibrary(Path.Combine(root, "sounds"), log);
        return new GameContent(root, ContentLibrary.ForFolder(root, catalog.GetAwaiter().GetResult(), sounds, checkedArt: checkedArt), sounds);
    }

    /// <summary>Registers every scene file, and an empty stage for when there is nothing else.</summary>
    public void RegisterScenes(GameRuntime runtime)
    {
        runtime.Scenes.Register("Empty", _ => { });
        Library.RegisterAll(runtime.Scenes);
    }
}
