using System.Numerics;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A bar that holds a <see cref="Value"/> from 0 (the start: left, or top) to 1 (the end), which a
/// press or drag on the bar sets from the pointer: the slider and the scroll bar.
/// </summary>
public abstract class UiValueBar : UiControl
{
    private float _value;

    // Only the platform's own bars derive from it.
    private protected UiValueBar()
    {
    }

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

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes, by code or by the pointer.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Which way the value runs along the bar.</summary>
    private protected abstract ScrollAxis ValueAxis { get; }

    /// <summary>The part of the bar's length the handle takes (0 for a bar without one): the value runs along the rest.</summary>
    private protected abstract float HandleLength { get; }

    internal override void PointerDown(Vector2 canvas) => SetFromPointer(canvas);

    internal override void PointerDrag(Vector2 canvas) => SetFromPointer(canvas);

    private void SetFromPointer(Vector2 canvas)
    {
        if (!HandlesPointer) return;
        var size = CanvasSize;
        var centre = CanvasPosition;
        var handle = Math.Clamp(HandleLength, 0f, 1f);
        if (ValueAxis == ScrollAxis.Horizontal)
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
