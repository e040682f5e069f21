using System.Numerics;
using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Dental;

/// <summary>
/// A child in the dental room as the game ships it (content/scenes/level1.json), playing through the
/// pointer alone: a tool is pressed where it lies, dragged until its working part (the tool, or its
/// tip) is on its zone, and held there. Each step of the chain has its own method, so a test can play
/// up to the step it looks at.
/// </summary>
internal sealed class DentalChild : IDisposable
{
    private static readonly SoundLibrary Sounds = new(Path.Combine(PetsContentFolder.GameContent, "sounds"));

    private Vector3 _pointer;

    public DentalChild(int pet = 0)
    {
        Rt = new GameRuntime(new RuntimeOptions { Seed = 5, KeepTrace = true, LogOutput = TextWriter.Null });
        var library = new ContentLibrary(PetsContentFolder.GameContent, PetsContentFolder.Catalog,
            new ArtFolder(Path.Combine(PetsContentFolder.GameContent, "art")), Sounds, PetsContentFolder.Clips());
        library.RegisterAll(Rt.Scenes);
        Rt.Settings.SetInt("characterSelected", pet);
        Assert.True(Rt.Scenes.LoadNow("level1"));
        Rt.Step();
    }

    public GameRuntime Rt { get; }

    public level1 C => level1.Instance!;

    public double Now => Rt.Clock.Time;

    public void Dispose() => Rt.Dispose();

    // ------------------------------------------------------------------ what happened

    public int Started(string sequence) => Rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name == sequence);

    public double StartTime(string sequence) => Rt.Trace.Events.Last(e => e.Kind == "seq" && e.Name == sequence).Time;

    public int Calls(string operation) => Rt.Trace.Events.Count(e => e.Kind == "call" && e.Name == operation);

    public IEnumerable<double> CallTimes(string operation) => Rt.Trace.Events.Where(e => e.Kind == "call" && e.Name == operation).Select(e => e.Time);

    public IEnumerable<double> SoundTimes(string clip) => Rt.Trace.Events.Where(e => e.Kind == "sound" && e.Name == clip).Select(e => e.Time);

    public string[] CoinWrites => Rt.Trace.Events.Where(e => e.Kind == "set" && e.Key == "TotalCoins").Select(e => e.Value!).ToArray();

    public static float Alpha(SceneObject? o) => o!.GetComponent<SpriteDisplay>()!.Color.A;

    public static bool ColliderOn(SceneObject? o) => o!.GetComponent<BoxCollider>()!.Enabled;

    public static bool Ready(SceneObject tool) =>
        tool.ActiveInHierarchy && ColliderOn(tool) && !tool.GetComponent<level1DragTool>()!.isStop;

    // ------------------------------------------------------------------ the clock and the finger

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Step();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public void Until(Func<bool> done, string what, float maxSeconds = 20)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) Step();
        Assert.True(done(), what);
    }

    public void UntilStarted(string sequence, float maxSeconds = 20) => Until(() => Started(sequence) > 0, $"{sequence} never started", maxSeconds);

    public void WaitReady(SceneObject? tool)
    {
        Assert.NotNull(tool);
        Until(() => Ready(tool), $"{tool.Name} never got ready");
    }

    /// <summary>One frame with the finger where it is, down or up as it was.</summary>
    private void Step() => Pointer(_pointer, Rt.Pointer.Pressed != null);

    public void Pointer(Vector3 world, bool held)
    {
        _pointer = world;
        var screen = Rt.Scenes.Active.Camera.WorldToScreen(new Vector2(world.X, world.Y), 1280, 720);
        Rt.Input.SetPointer(screen, held);
        Rt.Step();
    }

    public void Press(SceneObject tool)
    {
        Pointer(tool.Position, true);
        Assert.Same(tool, Rt.Pointer.Pressed);
    }

    public void Release() => Pointer(_pointer, false);

    /// <summary>Drags the held tool over a few frames until its working part sits on <paramref name="target"/>.</summary>
    public void Bring(SceneObject tool, SceneObject working, Vector3 target)
    {
        var from = _pointer;
        for (var i = 1; i <= 10; i++)
        {
            var to = target + (tool.Position - working.Position);
            Pointer(Vector3.Lerp(from, to, i / 10f), true);
        }
    }

    /// <summary>Keeps the working part on <paramref name="target"/> until <paramref name="done"/> holds.</summary>
    public void HoldOn(SceneObject tool, SceneObject working, Vector3 target, Func<bool> done, string what, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames && !done(); i++) Pointer(target + (tool.Position - working.Position), true);
        Assert.True(done(), what);
    }

    /// <summary>Press, drag onto the zone, hold until <paramref name="next"/> starts (once more), let go.</summary>
    public void Use(SceneObject? tool, SceneObject? working, SceneObject? zone, string next)
    {
        WaitReady(tool);
        var before = Started(next);
        Press(tool!);
        Bring(tool!, working!, zone!.Position);
        HoldOn(tool!, working!, zone.Position, () => Started(next) > before, $"{next} never started while {tool!.Name} was on {zone.Name}");
        Release();
    }

    // ------------------------------------------------------------------ the steps of the chain

    /// <summary>Scrapes every piece of the set in play, one after the other, with the tool's tip.</summary>
    public void ScrapeDirt()
    {
        // The set in play is the one the finished sets count to; its tool is picked when it gets ready.
        var tool = C.dirtTools![C.DirtToolCount]!;
        WaitReady(tool);
        var tip = tool.GetChild(0);
        var pieces = C.dirt!.Children.ToArray();
        Press(tool);
        foreach (var piece in pieces)
        {
            Bring(tool, tip, piece.Position);
            HoldOn(tool, tip, piece.Position, () => piece.Tag == "Lock", $"a piece of dirt at {piece.Position} was never scraped off");
        }
        Release();
    }

    public void PickAndLaySplinter()
    {
        var plucker = C.plucker!;
        var tip = plucker.GetChild(0);
        WaitReady(plucker);
        var picks = Calls("pickNail");
        var lays = Calls("putNail");
        Press(plucker);
        var splinter = C.nails!.GetChild(0);
        Bring(plucker, tip, splinter.Position);
        HoldOn(plucker, tip, splinter.Position, () => Calls("pickNail") > picks, "the splinter was never picked");
        Bring(plucker, tip, C.plate!.Position);
        HoldOn(plucker, tip, C.plate.Position, () => Calls("putNail") > lays, "the splinter was never laid on the plate");
        Release();
    }

    public void Splinters()
    {
        for (var i = 0; i < 3; i++) PickAndLaySplinter();
    }

    public void Spray() => Use(C.sprayT, C.sprayT, C.dustTongue, "pipeMCome");

    public void Pipe(string next)
    {
        var pipe = C.pipeMTurn == 0 ? C.pipeM : C.pipeM2;
        Use(pipe, pipe, C.waterM, next);
    }

    public void Magnifier() => Use(C.magnifierM, C.magnifierM, C.waterM, "magnifierMove");

    public void StainTool() => Use(C.toolH, C.toolH!.GetChild(0), C.teethB, "gunBlink");

    public void Gun() => Use(C.gun, C.gun, C.teethB, "toolWBlink");

    public void Filling() => Use(C.toolW, C.toolW!.GetChild(0), C.teethB, "zoominTGo");

    public void Paste() => Use(C.pasteTube, C.pasteTube, C.brush, "pasteDrop");

    public void Brush() => Use(C.brush, C.brush, C.yellow, "shinerCome");

    public void Polish() => Use(C.shiner, C.shiner, C.yellow, "teethWorkingDone");

    /// <summary>Plays the chain from the start up to (not including) the step named.</summary>
    public void PlayUpTo(string step)
    {
        var steps = new (string Name, Action Play)[]
        {
            ("dirt1", ScrapeDirt), ("splinters", Splinters), ("dirt2", ScrapeDirt), ("spray", Spray),
            ("pipe1", () => Pipe("pipeMCome")), ("pipe2", () => Pipe("magnifierCome")), ("magnifier", Magnifier),
            ("stain", StainTool), ("gun", Gun), ("filling", Filling), ("paste", Paste), ("brush", Brush), ("polish", Polish),
        };
        Assert.Contains(steps, s => s.Name == step);
        foreach (var (name, play) in steps)
        {
            if (name == step) return;
            play();
        }
    }
}
