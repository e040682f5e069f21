using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A window onto a longer list (the children of <see cref="Content"/>, usually buttons) that scrolls
/// along one axis with a drag, linked both ways to an optional <see cref="ScrollBar"/>.
/// </summary>
/// <remarks>
/// <see cref="NormalizedPosition"/> 0 shows the start of the list (its left or top, where the content
/// object stands as authored), 1 its end. The list is as long as <see cref="ContentLength"/>, or when
/// that is 0, as the extent of the content's child controls along the axis. Controls of the list are
/// hit only where they show through the view's rectangle; a press on one that moves more than
/// <see cref="UiLayer.DragThreshold"/> becomes a drag of the view and clicks nothing.
/// </remarks>
public sealed class UiScrollView : UiControl
{
    private float _position;
    private bool _homeTaken;
    private Vector3 _home;
    private UiScrollBar? _linked;
    private bool _applying;
    private Vector2 _dragStart;
    private float _dragStartPosition;

    public SceneObject? Content { get; set; }

    public ScrollAxis Axis { get; set; } = ScrollAxis.Horizontal;

    /// <summary>Length of the list along the axis in canvas units; 0 measures it from the content's children.</summary>
    public float ContentLength { get; set; }

    public UiScrollBar? ScrollBar
    {
        get => _linked;
        set
        {
            if (_linked == value) return;
            if (_linked != null) _linked.ValueChanged -= FollowBar;
            _linked = value;
            if (_linked != null) _linked.ValueChanged += FollowBar;
        }
    }

    public float NormalizedPosition
    {
        get => _position;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _position = v;
            Apply();
        }
    }

    /// <summary>How far the list can move, in canvas units.</summary>
    public float ScrollableLength
    {
        get
        {
            var view = Axis == ScrollAxis.Horizontal ? Size.X : Size.Y;
            var length = ContentLength > 0 ? ContentLength : MeasureContent();
            return Math.Max(0f, length - view);
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        TakeHome();
        if (_linked != null) _position = _linked.Value;
        Apply();
    }

    private void FollowBar(float value)
    {
        if (_applying) return;
        _position = value;
        Apply();
    }

    private void TakeHome()
    {
        if (_homeTaken || Content == null) return;
        _homeTaken = true;
        _home = Content.LocalPosition;
    }

    private void Apply()
    {
        if (Content == null) return;
        TakeHome();
        var offset = _position * ScrollableLength;
        Content.LocalPosition = Axis == ScrollAxis.Horizontal
            ? _home with { X = _home.X - offset }
            : _home with { Y = _home.Y + offset };
        if (_linked != null)
        {
            _applying = true;
            try { _linked.Value = _position; }
            finally { _applying = false; }
        }
    }

    private float MeasureContent()
    {
        if (Content == null) return 0f;
        float min = float.MaxValue, max = float.MinValue;
        // Indexed: measured at every frame of a scroll, and a foreach would allocate its enumerator.
        for (var i = 0; i < Content.ChildCount; i++)
        {
            var child = Content.GetChild(i);
            var c = child.GetComponent<UiControl>();
            if (c == null) continue;
            var p = child.LocalPosition;
            var s = child.LocalScale;
            var half = Axis == ScrollAxis.Horizontal ? c.Size.X * MathF.Abs(s.X) / 2 : c.Size.Y * MathF.Abs(s.Y) / 2;
            var at = Axis == ScrollAxis.Horizontal ? p.X : p.Y;
            min = Math.Min(min, at - half);
            max = Math.Max(max, at + half);
        }
        return max > min ? max - min : 0f;
    }

    internal override bool HandlesPointer => true;

    internal override void PointerDown(Vector2 canvas)
    {
        _dragStart = canvas;
        _dragStartPosition = _position;
    }

    internal override void PointerDrag(Vector2 canvas)
    {
        var length = ScrollableLength;
        if (length <= 0) return;
        var delta = canvas - _dragStart;
        // Dragging left (or up) brings later items into view.
        var moved = Axis == ScrollAxis.Horizontal ? -delta.X : delta.Y;
        NormalizedPosition = _dragStartPosition + moved / length;
    }
}
