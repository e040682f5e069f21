/*
 * Gives menu tests a running game: the content folder is found above the test binaries, a library
 * over it supplies builders for the four menu scenes, and a fresh runtime loads one and steps a
 * single frame.
 */
using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts.Tests.Menus;

/// <summary>The game's own content folder, read with the game's component types.</summary>
internal static class MenuContent
{
    public static readonly string[] Scenes = ["MainScene", "Selection2", "doorScene", "Selection1"];

    public static string Folder
    {
        get
        {
            // Climbs one parent at a time; past the drive root Parent is null, which ends the loop
            // and leads to the throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("The repository root (CuddleClinic.slnx) is not above the test's folder.");
        }
    }

    /// <summary>
    /// Built on first use, then shared by every library made here.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Sounds = new(() => new SoundLibrary(Path.Combine(Folder, "sounds")));

    public static ContentLibrary Library() =>
        ContentLibrary.ForFolder(Folder, ComponentCatalog.FromAssembly(typeof(MainController).Assembly), Sounds.Value);

    /// <summary>A game with the four menu scenes from their files; the activity scenes are not there.</summary>
    public static GameRuntime Start(string first, out List<string> log, int pet = 0)
    {
        // A lambda cannot capture an out parameter, hence the local; the caller gets this same
        // list, which keeps growing as later steps log.
        var lines = new List<string>();
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, KeepTrace = true, LogOutput = TextWriter.Null });
        rt.Trace.Written += e => { if (e.Kind == "log") lines.Add(e.Text!); };
        var library = Library();
        foreach (var scene in Scenes) rt.Scenes.Register(scene, library.BuilderFor(scene));
        // Zero leaves the setting unwritten; other values go in before the load, so scene code can
        // read them from its start.
        if (pet != 0) rt.Settings.SetInt("characterSelected", pet);
        rt.Scenes.LoadNow(first);
        rt.Step();
        log = lines;
        return rt;
    }
}
