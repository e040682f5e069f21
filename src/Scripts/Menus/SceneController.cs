using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

/// <summary>
/// Base of the scene controllers: gives each controller class its own <see cref="Instance"/>, the
/// controller of the scene that is running.
/// </summary>
/// <typeparam name="TSelf">The controller class itself.</typeparam>
public abstract class SceneController<TSelf> : Component
    where TSelf : SceneController<TSelf>
{
    // Only this game's controllers derive from it.
    private protected SceneController()
    {
    }

    /// <summary>The controller of the running scene, or null when no scene of this controller runs.</summary>
    public static TSelf? Instance => GameRuntime.Current?.Instances.Get<TSelf>();

    /// <remarks>
    /// The controller is reachable from the moment its scene is built, so that a press, a drag or a
    /// contact in the scene's very first frame finds this scene's controller and not the last one's.
    /// </remarks>
    protected override void OnCreated()
    {
        Runtime.Instances.Set((TSelf)this);
        _sequences = new SequenceBook(this);
    }

    // The controller's timed sequences, their runs made ahead with the scene: a step that starts one
    // allocates nothing.
    private SequenceBook? _sequences;

    /// <summary>Starts the controller's sequence method of this name on the controller's object; its first step runs now.</summary>
    internal SequenceHandle StartSequence(string method) =>
        (_sequences ??= new SequenceBook(this)).Start(Runtime.Sequences, method, GameObject);

    /// <summary>Scene start: runs once, just before the controller's first frame, fields bound.</summary>
    /// <remarks>A controller that overrides it calls this first.</remarks>
    protected override void OnFirstRun() => Runtime.Instances.Set((TSelf)this);

    protected override void OnDestroyed() => GameObject.Runtime?.Instances.Release((TSelf)this);
}
