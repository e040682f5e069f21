using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// What the activity rooms built in code share: the runtime with its trace, the objects by name, and
/// the ways a test drives the room (frames on the game clock, the pointer) and reads it back.
/// </summary>
internal abstract class ActivityRoom : IDisposable
{
    private readonly Dictionary<string, SceneObject> _byName = new();

    protected ActivityRoom(int seed) =>
        Rt = new GameRuntime(new RuntimeOptions { Seed = seed, KeepTrace = true, LogOutput = TextWriter.Null });

    public GameRuntime Rt { get; }
    public level1 C { get; protected set; } = null!;
    public UiSlider Bar { get; protected set; } = null!;
    public UiLabel Coins { get; protected set; } = null!;
    public SceneObject Hand => this["handIndi"];

    public SceneObject this[string name] => _byName[name];

    /// <summary>Registers the room as <paramref name="scene"/> (and the scenes its buttons lead to), loads it and runs its first frame.</summary>
    protected void Open(string scene, SceneBuilder build)
    {
        foreach (var other in new[] { "level1", "Selection1", "Selection2" }) Rt.Scenes.Register(other, _ => { });
        Rt.Scenes.Register(scene, build);
        Rt.Scenes.LoadNow(scene);
        Rt.Step();
    }

    // ------------------------------------------------------------------ driving

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Step();
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Runs frames until the named sequence has started (at most <paramref name="maxSeconds"/>).</summary>
    public void Until(string sequence, float maxSeconds = 30f)
    {
        for (var i = 0; i < maxSeconds * 60 && Started(sequence) == 0; i++) Rt.Step();
        Assert.True(Started(sequence) > 0, $"{sequence} never started");
    }

    /// <summary>Puts the pointer over a world point, held or not, and lets one frame read it.</summary>
    public void Pointer(Vector3 world, bool held)
    {
        var screen = Rt.Scenes.Active.Camera.WorldToScreen(new Vector2(world.X, world.Y), 1280, 720);
        Rt.Input.SetPointer(screen, held);
        Rt.Step();
    }

    /// <summary>A quick tap at a world point: the press and the release come between two frames.</summary>
    public void Tap(Vector3 world)
    {
        var screen = Rt.Scenes.Active.Camera.WorldToScreen(new Vector2(world.X, world.Y), 1280, 720);
        Rt.Input.SetPointer(screen, true);
        Rt.Input.SetPointer(screen, false);
        Rt.Step();
    }

    // ------------------------------------------------------------------ reading back

    public int Started(string sequence) => Rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name == sequence);

    public double StartTime(string sequence) => Rt.Trace.Events.First(e => e.Kind == "seq" && e.Name == sequence).Time;

    public long StartFrame(string sequence) => Rt.Trace.Events.First(e => e.Kind == "seq" && e.Name == sequence).Frame;

    public int Calls(string operation) => Rt.Trace.Events.Count(e => e.Kind == "call" && e.Name == operation);

    public IEnumerable<double> SoundTimes(string clip) =>
        Rt.Trace.Events.Where(e => e.Kind == "sound" && e.Name == clip).Select(e => e.Time);

    public int Stored => Rt.Settings.GetInt("TotalCoins");

    public bool ColliderOn(string name) => this[name].GetComponent<BoxCollider>()!.Enabled;

    public bool Pulsing(string name) => this[name].GetComponent<ScaleHelper2>()!.Enabled;

    public level1DragTool Drag(string name) => this[name].GetComponent<level1DragTool>()!;

    public SoundSource Sound(string clip) => this["sounds"].GetComponents<SoundSource>().First(s => s.Clip!.Name == clip);

    // ------------------------------------------------------------------ building

    /// <summary>A plain object, known to the room by <paramref name="key"/> (its name unless given).</summary>
    protected SceneObject Obj(string name, float x = 0, float y = 0, SceneObject? parent = null, string? key = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        parent?.AddChild(o);
        _byName[key ?? name] = o;
        return o;
    }

    public void Dispose() => Rt.Dispose();
}
