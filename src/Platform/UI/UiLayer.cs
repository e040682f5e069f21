using System.Numerics;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.UI;

/// <summary>The screen-space layer: hit tests for the pointer and the control clicked last.</summary>
/// <remarks>
/// Hits go to the topmost control under the pointer (higher <see cref="UiControl.SortingOrder"/>, then
/// later in tree order) among the active, enabled controls that receive the pointer. An object with a
/// <see cref="UiImage"/> is hit through its images only, so switching an image's
/// <see cref="UiControl.ReceivesPointer"/> off makes its button unpressable. Inside a scroll view,
/// controls are hit only where they show through the view. The hit then goes to the nearest control
/// that acts on presses on the hit object or its ancestors (button, slider, bar, scroll view). Any hit
/// on the layer takes the press away from the world below.
/// </remarks>
public sealed class UiLayer
{
    /// <summary>Canvas units the pointer may move on a button inside a scroll view before the view takes the drag.</summary>
    public const float DragThreshold = 20f;

    private readonly InputState _input;
    private readonly SceneManager _scenes;
    private readonly List<UiControl> _controls = new(64);
    private readonly List<SceneObject> _roots = new(16);
    private UiControl? _active;
    private Vector2 _pressCanvas;

    internal UiLayer(InputState input, SceneManager scenes)
    {
        _input = input;
        _scenes = scenes;
    }

    private SceneObject? _lastClicked;

    /// <summary>The object of the control that was clicked last; null once that object is destroyed.</summary>
    public SceneObject? LastClicked
    {
        get => _lastClicked is { IsDestroyed: false } ? _lastClicked : null;
        internal set => _lastClicked = value;
    }

    /// <summary>Controls that are enabled on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<UiControl> Controls => _controls;

    /// <summary>The grown-up's gate of the running game, when its content holds one.</summary>
    public IGrownUpGate? Gate { get; set; }

    /// <summary>The control holding the current press, if the press went to the layer.</summary>
    public UiControl? ActiveControl => _active;

    internal void Register(UiControl control)
    {
        if (!_controls.Contains(control)) _controls.Add(control);
    }

    internal void Unregister(UiControl control)
    {
        _controls.Remove(control);
        if (_active == control)
        {
            _active = null;
            control.PointerCancel();
        }
    }

    /// <summary>A window pixel (origin top left, y down) as a canvas point (origin at the centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var size = _input.ScreenSize;
        var (vx, vy, vw, vh) = Camera2D.Viewport(size.X, size.Y);
        if (vw <= 0) return Vector2.Zero;
        var u = (screen.X - vx) / vw - 0.5f;
        var v = (screen.Y - vy) / vh - 0.5f;
        return new Vector2(u * UiControl.CanvasWidth, -v * UiControl.CanvasHeight);
    }

    /// <summary>
    /// True when the object lives on the canvas (it or an ancestor carries a control), so its position
    /// is in canvas units rather than world units.
    /// </summary>
    public static bool IsOnCanvas(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<UiControl>() != null) return true;
        return false;
    }

    /// <summary>A canvas point as a window pixel.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var size = _input.ScreenSize;
        var (vx, vy, vw, vh) = Camera2D.Viewport(size.X, size.Y);
        return new Vector2(vx + (canvas.X / UiControl.CanvasWidth + 0.5f) * vw, vy + (0.5f - canvas.Y / UiControl.CanvasHeight) * vh);
    }

    /// <summary>The topmost control under a window pixel that takes pointer hits, or null.</summary>
    public UiControl? HitTest(Vector2 screen) => HitTestCanvas(ScreenToCanvas(screen));

    public UiControl? HitTestCanvas(Vector2 canvas)
    {
        UiControl? best = null;
        var bestOrder = 0;
        foreach (var c in _controls)
        {
            if (!c.ReceivesPointer || !c.IsActiveAndEnabled) continue;
            if (c is not UiImage && c.GameObject.GetComponent<UiImage>() != null) continue;
            if (!c.ContainsCanvasPoint(canvas) || !ShowsThroughScrollViews(c, canvas)) continue;
            if (best == null || c.SortingOrder > bestOrder
                || (c.SortingOrder == bestOrder && IsLaterInTree(c.GameObject, best.GameObject)))
            {
                best = c;
                bestOrder = c.SortingOrder;
            }
        }
        return best;
    }

    /// <summary>The control that acts on a press landing on <paramref name="hit"/>: its own or an ancestor's.</summary>
    internal static UiControl? HandlerFor(UiControl hit)
    {
        for (var o = hit.GameObject; o != null; o = o.Parent)
        {
            // Indexed: a foreach over the read-only list would allocate its enumerator at every press.
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiControl { HandlesPointer: true } c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Pointer down: true when the layer takes the press; <paramref name="pressed"/> is its object.</summary>
    internal bool Press(Vector2 screen, out SceneObject? pressed)
    {
        pressed = null;
        _active = null;
        var canvas = ScreenToCanvas(screen);
        var hit = HitTestCanvas(canvas);
        if (hit == null) return false;
        var handler = HandlerFor(hit);
        pressed = handler?.GameObject ?? hit.GameObject;
        _active = handler;
        _pressCanvas = canvas;
        handler?.PointerDown(canvas);
        return true;
    }

    internal void Drag(Vector2 screen)
    {
        if (_active == null) return;
        var canvas = ScreenToCanvas(screen);
        if (_active is not UiScrollView && Vector2.Distance(canvas, _pressCanvas) > DragThreshold)
        {
            var view = EnclosingScrollView(_active);
            if (view != null)
            {
                _active.PointerCancel();
                _active = view;
                view.PointerDown(_pressCanvas);
            }
        }
        _active.PointerDrag(canvas);
    }

    internal void Release(Vector2 screen)
    {
        var active = _active;
        _active = null;
        if (active == null) return;
        var canvas = ScreenToCanvas(screen);
        var hit = HitTestCanvas(canvas);
        var over = hit != null && HandlerFor(hit) == active;
        active.PointerUp(canvas, over);
    }

    private static UiScrollView? EnclosingScrollView(UiControl control)
    {
        for (var o = control.GameObject.Parent; o != null; o = o.Parent)
        {
            var view = o.GetComponent<UiScrollView>();
            if (view != null && view.IsActiveAndEnabled) return view;
        }
        return null;
    }

    private static bool ShowsThroughScrollViews(UiControl c, Vector2 canvas)
    {
        for (var o = c.GameObject.Parent; o != null; o = o.Parent)
        {
            var view = o.GetComponent<UiScrollView>();
            if (view != null && view.IsActiveAndEnabled && !view.ContainsCanvasPoint(canvas)) return false;
        }
        return true;
    }

    private bool IsLaterInTree(SceneObject a, SceneObject b)
    {
        _roots.Clear();
        _scenes.CollectRoots(_roots);
        return DrawOrder.CompareTreeOrder(a, b, _roots) > 0;
    }
}
