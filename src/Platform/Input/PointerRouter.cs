using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Platform.Input;

/// <summary>
/// Routes the primary pointer: a press goes to the UI control on top, or else to the topmost object
/// (by drawing order) with an enabled collider under the pointer; that object gets a drag every frame
/// while the pointer is held and the release, even if its collider was disabled meanwhile.
/// </summary>
/// <remarks>
/// Runs once a frame, after the fixed steps. On the frame the pointer goes down the pressed object's
/// <see cref="IPointerTarget"/>s hear the press (no drag that frame); on every later frame while held,
/// a drag; on the frame it goes up, the release, and then a UI click if the press went to a button.
/// A press and release between two frames make a press and a release in the one frame. "Topmost" is
/// the object's <see cref="SpriteDisplay.SortingOrder"/> (or its nearest ancestor's; 0 if none), ties
/// going to the later object in tree order. A UI control's object hears the same pointer events.
/// A pressed object that is destroyed hears nothing more.
/// </remarks>
public sealed class PointerRouter
{
    private readonly InputState _input;
    private readonly SceneManager _scenes;
    private readonly TriggerWorld _triggers;
    private readonly UiLayer _ui;
    private readonly ErrorSink _errors;
    private readonly List<SceneObject> _roots = new(16); // the scene's roots, sized so that no frame grows it
    private bool _holding;
    private bool _pressWentToUi;

    internal PointerRouter(InputState input, SceneManager scenes, TriggerWorld triggers, UiLayer ui, ErrorSink errors)
    {
        _input = input;
        _scenes = scenes;
        _triggers = triggers;
        _ui = ui;
        _errors = errors;
    }

    /// <summary>The object being pressed, until the release.</summary>
    public SceneObject? Pressed { get; private set; }

    /// <summary>
    /// The game's say on where a press in the world goes: given the world point and the object found
    /// under it (or null), the object to press. Unset, the object found is pressed. The game uses it to
    /// let a tool that just moved take a tap that lands where it was drawn a moment ago.
    /// </summary>
    public Func<Vector2, SceneObject?, SceneObject?>? PressTarget { get; set; }

    /// <summary>The pointer in world units through the running scene's camera.</summary>
    public Vector2 WorldPosition =>
        _scenes.Active.Camera.ScreenToWorld(_input.PointerScreen, _input.ScreenSize.X, _input.ScreenSize.Y);

    /// <summary>The pointer in UI canvas units (1920 × 1080, centre origin, y up).</summary>
    public Vector2 CanvasPosition => _ui.ScreenToCanvas(_input.PointerScreen);

    /// <summary>
    /// The pointer in the units an object's position is in: canvas units for an object on the UI
    /// canvas, world units otherwise. Dragging code that sets an object's position uses this.
    /// </summary>
    public Vector2 PositionFor(SceneObject obj) => UiLayer.IsOnCanvas(obj) ? CanvasPosition : WorldPosition;

    /// <summary>
    /// The topmost object with an enabled collider at a world point, or null. Colliders of objects on
    /// the UI canvas are in canvas units and take no world hits (the canvas is hit tested first).
    /// </summary>
    public SceneObject? TopObjectAt(Vector2 world)
    {
        SceneObject? best = null;
        var bestOrder = 0;
        var colliders = _triggers.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || !c.Contains(world)) continue;
            var obj = c.GameObject;
            if (UiLayer.IsOnCanvas(obj)) continue;
            if (obj == best) continue;
            var order = DrawOrder.SortingOrderOf(obj);
            if (best == null || order > bestOrder || (order == bestOrder && IsLaterInTree(obj, best)))
            {
                best = obj;
                bestOrder = order;
            }
        }
        return best;
    }

    internal void Dispatch()
    {
        var input = _input;
        if (input.PointerWentDown)
        {
            // A release missed between two frames (up and down again) still ends the old press first.
            if (_holding) Release();
            Press();
            if (input.PointerWentUp && !input.PointerHeld) Release();
            return;
        }
        if (!_holding) return;
        if (input.PointerWentUp || !input.PointerHeld) Release();
        else Drag();
    }

    internal void Forget(SceneObject obj)
    {
        if (Pressed == obj) Pressed = null;
    }

    private void Press()
    {
        _holding = true;
        var screen = _input.PointerScreen;
        _pressWentToUi = _ui.Press(screen, out var uiObject);
        if (_pressWentToUi) Pressed = uiObject;
        else
        {
            var world = WorldPosition;
            var found = TopObjectAt(world);
            Pressed = found;
            if (PressTarget is { } target)
            {
                try { Pressed = target(world, found); }
                catch (Exception e) { _errors.Report("pointer press target", e); }
            }
        }
        Tell(Pressed, PointerPhase.Press);
    }

    private void Drag()
    {
        if (_pressWentToUi) _ui.Drag(_input.PointerScreen);
        Tell(Pressed, PointerPhase.Drag);
    }

    private void Release()
    {
        var pressed = Pressed;
        var toUi = _pressWentToUi;
        _holding = false;
        _pressWentToUi = false;
        Pressed = null;
        Tell(pressed, PointerPhase.Release);
        if (toUi) _ui.Release(_input.PointerScreen);
    }

    private void Tell(SceneObject? obj, PointerPhase phase)
    {
        if (obj == null || obj.IsDestroyed) return;
        ComponentCalls.Tell<IPointerTarget, PointerCall>(obj, new PointerCall(phase), _errors);
    }

    private readonly struct PointerCall(PointerPhase phase) : IComponentCall<IPointerTarget>
    {
        public void Call(IPointerTarget target)
        {
            switch (phase)
            {
                case PointerPhase.Press: target.OnPointerPress(); break;
                case PointerPhase.Drag: target.OnPointerDrag(); break;
                default: target.OnPointerRelease(); break;
            }
        }

        public string What => "pointer " + phase.ToString().ToLowerInvariant();
    }

    private bool IsLaterInTree(SceneObject a, SceneObject b)
    {
        _roots.Clear();
        _scenes.CollectRoots(_roots);
        return DrawOrder.CompareTreeOrder(a, b, _roots) > 0;
    }

    private enum PointerPhase { Press, Drag, Release }
}
