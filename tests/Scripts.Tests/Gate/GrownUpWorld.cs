using System.Numerics;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;
using CuddleClinic.Scripts.Tests.Menus;

namespace CuddleClinic.Scripts.Tests.Gate;

/// <summary>
/// The game's own menu scenes, the consent form and the grown-ups' corner, loaded from their files,
/// with a pointer that taps like a finger (a frame down, a frame up).
/// </summary>
internal sealed class GrownUpWorld : IDisposable
{
    public static readonly string[] Scenes = ["MainScene", "Selection2", "doorScene", "Selection1", "ConsentForm", GrownUps.CornerScene];

    // The trace as this world saw it. The ad network's worker thread logs while the test reads, so
    // the runtime's own list is not walked here; the copy is taken under a lock.
    private readonly List<TraceEvent> _events = new();

    private GrownUpWorld(GameRuntime rt, string? folder)
    {
        Rt = rt;
        Folder = folder;
        rt.Trace.Written += e => { lock (_events) _events.Add(e); };
    }

    /// <summary>The trace so far, safe to walk while the ad network's thread writes.</summary>
    public TraceEvent[] Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    public GameRuntime Rt { get; }
    public string? Folder { get; }

    public static GrownUpWorld Start(string first = "MainScene", string? dataFolder = null, int seed = 1, Action<GameRuntime>? beforeLoad = null)
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = seed, LogOutput = TextWriter.Null, DataFolder = dataFolder });
        var w = new GrownUpWorld(rt, dataFolder);
        var library = MenuContent.Library();
        foreach (var scene in Scenes) rt.Scenes.Register(scene, library.BuilderFor(scene));
        beforeLoad?.Invoke(rt);
        rt.Scenes.LoadNow(first);
        rt.Step();
        return w;
    }

    public string Scene => Rt.Scenes.ActiveName;

    public GrownUpGate Gate => (GrownUpGate)Rt.Ui.Gate!;

    public SceneObject Get(string path) => Rt.Find(path) ?? throw new InvalidOperationException($"no \"{path}\" in {Scene}");

    /// <summary>Taps the middle of a canvas object.</summary>
    public void Tap(string path) => Tap(Get(path));

    public void Tap(SceneObject obj)
    {
        var p = obj.Position;
        TapCanvas(new Vector2(p.X, p.Y));
    }

    public void TapCanvas(Vector2 canvas)
    {
        var screen = Rt.Ui.CanvasToScreen(canvas);
        Rt.Input.SetPointer(screen, true);
        Rt.Step();
        Rt.Input.SetPointer(screen, false);
        Rt.Step();
    }

    /// <summary>Answers the open gate rightly, key by key, then the tick.</summary>
    public void AnswerRightly()
    {
        foreach (var key in Gate.RightPresses.ToArray()) Tap(key);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Step();
    }

    public IEnumerable<(string What, string Guards, string? Why)> GateEvents() =>
        Events.Where(e => e.Kind == "gate").Select(e => (e.Name!, e.Value!, e.Text));

    public void Dispose() => Rt.Dispose();
}
