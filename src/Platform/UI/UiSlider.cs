using System.Numerics;
using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A bar filled from the left by <see cref="Value"/> (0 to 1). Driven by code unless made
/// <see cref="Interactable"/>, in which case a press or drag sets the value from the pointer's x.
/// </summary>
public sealed class UiSlider : UiControl
{
    private float _value;

    public UiSlider()
    {
        ReceivesPointer = false;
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

    public bool Interactable { get; set; }

    /// <summary>Art drawn behind the fill and the fill itself (art paths); empty draws plain colours.</summary>
    public string BackgroundSprite { get; set; } = "";
    public string FillSprite { get; set; } = "";
    public Rgba BackgroundColor { get; set; } = new(1f, 1f, 1f, 0.8f);
    public Rgba FillColor { get; set; } = new(0.3f, 0.85f, 0.35f, 1f);

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes, by code or by the pointer.</summary>
    public event Action<float>? ValueChanged;

    internal override bool HandlesPointer => Interactable;

    internal override void PointerDown(Vector2 canvas) => SetFromPointer(canvas);

    internal override void PointerDrag(Vector2 canvas) => SetFromPointer(canvas);

    private void SetFromPointer(Vector2 canvas)
    {
        if (!Interactable) return;
        var w = CanvasSize.X;
        if (w <= 0) return;
        Value = (canvas.X - (CanvasPosition.X - w / 2)) / w;
    }
}
