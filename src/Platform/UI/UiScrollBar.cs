using System.Numerics;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A scroll bar: <see cref="Value"/> from 0 (the start: left, or top) to 1 (the end). A press or drag on
/// the bar moves the handle to the pointer. A linked <see cref="UiScrollView"/> follows the value.
/// </summary>
public sealed class UiScrollBar : UiControl
{
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public ScrollAxis Axis { get; set; } = ScrollAxis.Horizontal;

    /// <summary>Length of the handle as a fraction of the bar.</summary>
    public float HandleSize { get; set; } = 0.2f;

    /// <summary>Art for the track, stretched over the bar; empty draws a plain track.</summary>
    public string TrackSprite { get; set; } = "";

    /// <summary>Art for the handle, stretched over it; empty draws a plain handle.</summary>
    public string HandleSprite { get; set; } = "";

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes, by code or by the pointer.</summary>
    public event Action<float>? ValueChanged;

    internal override bool HandlesPointer => true;

    internal override void PointerDown(Vector2 canvas) => SetFromPointer(canvas);

    internal override void PointerDrag(Vector2 canvas) => SetFromPointer(canvas);

    private void SetFromPointer(Vector2 canvas)
    {
        var size = CanvasSize;
        var centre = CanvasPosition;
        var handle = Math.Clamp(HandleSize, 0f, 1f);
        if (Axis == ScrollAxis.Horizontal)
        {
            var travel = size.X * (1 - handle);
            if (travel <= 0) return;
            Value = (canvas.X - (centre.X - travel / 2)) / travel;
        }
        else
        {
            var travel = size.Y * (1 - handle);
            if (travel <= 0) return;
            Value = ((centre.Y + travel / 2) - canvas.Y) / travel;
        }
    }
}
