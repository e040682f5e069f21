using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.UI;

/// <summary>The screen-space layer: hit tests for the pointer and the control clicked last.</summary>
public sealed class UiLayer
{
    private readonly GameRuntime _runtime;

    internal UiLayer(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The object of the control that was clicked last.</summary>
    public SceneObject? LastClicked { get; internal set; }

    internal UiControl? HitTest(System.Numerics.Vector2 screen) { _ = screen; _ = _runtime; return null; }
}
