using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Input;

/// <summary>
/// Routes the primary pointer: a press goes to the UI control on top, or else to the topmost object
/// (by drawing order) with an enabled collider under the pointer; that object gets a drag every frame
/// while the pointer is held and the release, even if its collider was disabled meanwhile.
/// </summary>
public sealed class PointerRouter
{
    private readonly GameRuntime _runtime;

    internal PointerRouter(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The object being pressed, until the release.</summary>
    public SceneObject? Pressed { get; private set; }

    /// <summary>The pointer in world units through the running scene's camera.</summary>
    public System.Numerics.Vector2 WorldPosition =>
        _runtime.Scenes.Active.Camera.ScreenToWorld(_runtime.Input.PointerScreen, _runtime.Input.ScreenSize.X, _runtime.Input.ScreenSize.Y);

    internal void Dispatch() { }

    internal void Forget(SceneObject obj)
    {
        if (Pressed == obj) Pressed = null;
    }
}
