using System.Numerics;
using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Feeding;

/// <summary>
/// The feeding scene as the game ships it (content/scenes/level4.json), loaded for one pet and
/// driven frame by frame on the game clock, with the pointer as a child would use it.
/// </summary>
internal sealed class Kitchen : IDisposable
{
    private static readonly SoundLibrary Sounds = new(Path.Combine(PetsContentFolder.GameContent, "sounds"));

    /// <param name="before">Runs before the feeding loads (an earlier scene, the ad network's settings).</param>
    public Kitchen(int pet = 0, Action<GameRuntime>? before = null)
    {
        Rt = new GameRuntime(new RuntimeOptions { Seed = 11, KeepTrace = true, LogOutput = TextWriter.Null });
        var library = new ContentLibrary(PetsContentFolder.GameContent, PetsContentFolder.Catalog,
            new ArtFolder(Path.Combine(PetsContentFolder.GameContent, "art")), Sounds, PetsContentFolder.Clips());
        library.RegisterAll(Rt.Scenes);
        Rt.Settings.SetInt("characterSelected", pet);
        before?.Invoke(Rt);
        Assert.True(Rt.Scenes.LoadNow("level4"));
        Rt.Step();
    }

    public GameRuntime Rt { get; }

    public level1 C => level1.Instance!;

    /// <summary>Ends the kept objects too (the ad controller), so that the next test starts without them.</summary>
    public void Dispose()
    {
        foreach (var kept in Rt.Scenes.Persistent.ToArray()) kept.Destroy();
        Rt.Dispose();
    }

    public double Now => Rt.Clock.Time;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Step();
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    public int Started(string sequence) => Rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name == sequence);

    public IEnumerable<double> StartTimes(string sequence) =>
        Rt.Trace.Events.Where(e => e.Kind == "seq" && e.Name == sequence).Select(e => e.Time);

    public IEnumerable<double> SoundTimes(string clip) =>
        Rt.Trace.Events.Where(e => e.Kind == "sound" && e.Name == clip).Select(e => e.Time);

    public IReadOnlyList<string> Coins =>
        Rt.Trace.Events.Where(e => e.Kind == "set" && e.Key == "TotalCoins").Select(e => e.Value!).ToList();

    public float TrayX => MathF.Round(C.toolParent2!.LocalPosition.X, 3);

    public static bool Ready(SceneObject tool) =>
        tool.ActiveInHierarchy && tool.GetComponent<BoxCollider>()!.Enabled
        && (tool.Name is "foodBtn" or "machine" || !tool.GetComponent<level1DragTool>()!.isStop);

    public static bool Pulsing(SceneObject o) => o.GetComponent<ScaleHelper2>() is { Enabled: true };

    /// <summary>Runs frames until the object can be pressed (at most 20 s).</summary>
    public void WaitReady(SceneObject? tool)
    {
        Assert.NotNull(tool);
        for (var i = 0; i < 1200 && !Ready(tool); i++) Rt.Step();
        Assert.True(Ready(tool), $"{tool.Name} never got ready");
    }

    public void Until(Func<bool> done, string what, double maxSeconds = 20)
    {
        for (var i = 0; i < maxSeconds * 60 && !done(); i++) Rt.Step();
        Assert.True(done(), what);
    }

    public void Pointer(Vector3 world, bool held)
    {
        var screen = Rt.Scenes.Active.Camera.WorldToScreen(new Vector2(world.X, world.Y), 1280, 720);
        Rt.Input.SetPointer(screen, held);
        Rt.Step();
    }

    /// <summary>Presses the object where it is and lets go on the next frame.</summary>
    public void Tap(SceneObject? button)
    {
        Assert.NotNull(button);
        Pointer(button.Position, true);
        Assert.Same(button, Rt.Pointer.Pressed);
        Pointer(button.Position, false);
    }

    /// <summary>Presses the tool where it lies, drags it to the target over a few frames and keeps it there until <paramref name="done"/> holds.</summary>
    public void DragUntil(SceneObject? tool, Vector3 target, Func<bool> done, string what, int maxFrames = 600)
    {
        Assert.NotNull(tool);
        var from = tool.Position;
        Pointer(from, true);
        Assert.Same(tool, Rt.Pointer.Pressed);
        for (var i = 1; i <= 12; i++) Pointer(Vector3.Lerp(from, target, i / 12f), true);
        for (var i = 0; i < maxFrames && !done(); i++) Pointer(target, true);
        Assert.True(done(), what);
        Pointer(target, false);
    }

    /// <summary>Drags the tool onto its zone and lets go once its step has locked it.</summary>
    public void Feed(SceneObject? tool, SceneObject? zone)
    {
        Assert.NotNull(zone);
        DragUntil(tool, zone.Position, () => tool!.GetComponent<level1DragTool>()!.isStop, $"{tool!.Name} was never taken");
    }
}
