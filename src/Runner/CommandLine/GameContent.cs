using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Scripts;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>The game's content: its scenes, registered with a runtime, and the sounds they name.</summary>
public sealed class GameContent
{
    private readonly Task<SoundLibrary> _sounds;

    private GameContent(string root, ContentLibrary library, Task<SoundLibrary> sounds)
    {
        Root = root;
        Library = library;
        _sounds = sounds;
    }

    public string Root { get; }
    public ContentLibrary Library { get; }

    /// <summary>The sound recipes, once read (the first use waits for them); their problems have been said by then.</summary>
    public SoundLibrary Sounds => _sounds.GetAwaiter().GetResult();

    /// <summary>Loads the content folder's catalogue (nothing is built until a scene is loaded).</summary>
    /// <param name="log">
    /// Told of problems; the sound recipes' are told from a worker thread, all of them before
    /// <see cref="Sounds"/> returns.
    /// </param>
    /// <param name="checkedArt">What an earlier start learnt of each art file, so a scene load need not read it again.</param>
    public static GameContent? Open(Action<string> log, Func<string, FileInfo, (float W, float H)?>? checkedArt = null)
    {
        var root = ContentLocator.Find();
        if (root == null)
        {
            log("The game's content folder was not found; set CUDDLE_CONTENT to it.");
            return null;
        }
        // The sound recipes are read on a worker while this thread looks over the game's types and the
        // caller goes on setting the game up; a scene load waits for them at its first sound name.
        var sounds = Task.Run(() => new SoundLibrary(Path.Combine(root, "sounds"), log));
        var catalog = ComponentCatalog.FromAssembly(typeof(level1).Assembly);
        return new GameContent(root, ContentLibrary.ForFolder(root, catalog, new PendingSounds(sounds), checkedArt: checkedArt), sounds);
    }

    /// <summary>Registers every scene file, and an empty stage for when there is nothing else.</summary>
    public void RegisterScenes(GameRuntime runtime)
    {
        runtime.Scenes.Register("Empty", _ => { });
        Library.RegisterAll(runtime.Scenes);
    }

    /// <summary>The sounds a scene load checks its sound names against, waited for at the first question.</summary>
    private sealed class PendingSounds(Task<SoundLibrary> library) : ISoundLibrary
    {
        public bool TryGetLength(string name, out float seconds) => library.GetAwaiter().GetResult().TryGetLength(name, out seconds);
    }
}
