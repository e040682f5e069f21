using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Platform.Tests.Core;

/// <summary>A runtime with an empty scene running, for tests that build their objects in code.</summary>
internal static class TestGame
{
    public static GameRuntime Start(string scene = "test", RuntimeOptions? options = null)
    {
        var rt = new GameRuntime(options ?? new RuntimeOptions { Seed = 1, KeepTrace = true, LogOutput = TextWriter.Null });
        rt.Scenes.Register(scene, _ => { });
        rt.Scenes.LoadNow(scene);
        return rt;
    }
}

/// <summary>Writes every lifecycle call it hears into a shared journal.</summary>
internal sealed class Journal : Component, IFrameUpdate
{
    public List<string> Lines { get; set; } = new();
    public string Label { get; set; } = "";

    protected internal override void OnCreated() => Lines.Add(Label + ":created");
    protected internal override void OnEnabled() => Lines.Add(Label + ":enabled");
    protected internal override void OnDisabled() => Lines.Add(Label + ":disabled");
    protected internal override void OnFirstRun() => Lines.Add(Label + ":first-run");
    protected internal override void OnDestroyed() => Lines.Add(Label + ":destroyed");
    public void OnFrame() => Lines.Add(Label + ":frame");
}

/// <summary>Starts a given sequence from its first frame.</summary>
internal sealed class Starter : Component
{
    public Func<IEnumerator<Wait>>? Routine { get; set; }
    public SequenceHandle? Handle { get; private set; }

    public void Go() => Handle = Runtime.Sequences.Start(Routine!(), GameObject);
}
