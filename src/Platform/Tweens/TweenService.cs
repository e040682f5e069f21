using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tweens;

/// <summary>
/// The tween service: at most one running tween of each kind per object. A request equal in every value
/// to the running one is dropped; any other request of that kind replaces it. Pause and resume act on
/// every tween of the one object named, not on its children.
/// </summary>
public sealed class TweenService
{
    private readonly GameRuntime _runtime;

    internal TweenService(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    public int RunningCount => 0;

    /// <summary>Starts (or keeps, or replaces) a tween.</summary>
    public void Request(TweenRequest request)
    {
        _ = _runtime;
        _ = request;
    }

    public void Pause(SceneObject target) { _ = target; }

    public void Resume(SceneObject target) { _ = target; }

    /// <summary>True while a tween of this kind runs (or is paused, or waits out its delay) on the object.</summary>
    public bool Has(SceneObject target, TweenKind kind) { _ = target; _ = kind; return false; }

    internal void Advance(float dt) { _ = dt; }

    internal void Forget(SceneObject obj) { _ = obj; }
}
