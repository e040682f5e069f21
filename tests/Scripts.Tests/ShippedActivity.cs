using System.Numerics;
using CuddleClinic.Platform.Audio.Synthesis;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// An activity scene as the game ships it, loaded for one pet, and a child's finger on it: the tests
/// play the chain through the platform's pointer alone.
/// </summary>
internal sealed class ShippedActivity : IDisposable
{
    private static readonly SoundLibrary Sounds = new(Path.Combine(PetsContentFolder.GameContent, "sounds"));

    public ShippedActivity(string scene, int pet)
    {
        Rt = new GameRuntime(new RuntimeOptions { Seed = 11, KeepTrace = true, LogOutput = TextWriter.Null });
        var library = new ContentLibrary(PetsContentFolder.GameContent, PetsContentFolder.Catalog,
            new ArtFolder(Path.Combine(PetsContentFolder.GameContent, "art")), Sounds, PetsContentFolder.Clips());
        library.RegisterAll(Rt.Scenes);
        Rt.Settings.SetInt("characterSelected", pet);
        Assert.True(Rt.Scenes.LoadNow(scene));
        Rt.Step();
    }

    public GameRuntime Rt { get; }

    public level1 C => level1.Instance!;

    public void Dispose() => Rt.Dispose();

    public SceneObject Find(string path) => Rt.Find(path)!;

    public int Started(string sequence) => Rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name == sequence);

    public void Pointer(Vector3 world, bool held)
    {
        var screen = Rt.Scenes.Active.Camera.WorldToScreen(new Vector2(world.X, world.Y), 1280, 720);
        Rt.Input.SetPointer(screen, held);
        Rt.Step();
    }

    /// <summary>Waits (at most 20 s) until the tool can be picked up.</summary>
    public void WaitReady(SceneObject? tool)
    {
        Assert.NotNull(tool);
        for (var i = 0; i < 1200 && !Ready(tool); i++) Rt.Step();
        Assert.True(Ready(tool), $"{tool.Name} never got ready");
    }

    private static bool Ready(SceneObject tool) =>
        tool.ActiveInHierarchy && tool.GetComponent<BoxCollider>()!.Enabled && !tool.GetComponent<level1DragTool>()!.isStop;

    /// <summary>Presses the tool where it lies, drags it to the target over a few frames and holds it there until <paramref name="next"/> starts.</summary>
    public void DragAndHold(SceneObject? tool, Vector3 target, string next, int maxFrames = 900)
    {
        Assert.NotNull(tool);
        var from = tool.Position;
        Pointer(from, true);
        Assert.Same(tool, Rt.Pointer.Pressed);
        for (var i = 1; i <= 12; i++) Pointer(Vector3.Lerp(from, target, i / 12f), true);
        for (var i = 0; i < maxFrames && Started(next) == 0; i++) Pointer(target, true);
        Assert.True(Started(next) > 0, $"{next} never started while {tool.Name} was held on its zone");
        Pointer(target, false);
    }

    /// <summary>Holds a button that does not move until <paramref name="done"/> starts, then lets go.</summary>
    public void Hold(SceneObject? button, string done)
    {
        Assert.NotNull(button);
        var at = button.Position;
        for (var i = 0; i < 900 && Started(done) == 0; i++) Pointer(at, true);
        Assert.True(Started(done) > 0, $"{done} never started while {button.Name} was held");
        Pointer(at, false);
    }
}
