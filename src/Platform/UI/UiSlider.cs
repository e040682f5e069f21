using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A bar filled from the left by <see cref="UiValueBar.Value"/> (0 to 1). Driven by code unless made
/// <see cref="Interactable"/>, in which case a press or drag sets the value from the pointer's x.
/// </summary>
public sealed class UiSlider : UiValueBar
{
    public UiSlider()
    {
        ReceivesPointer = false;
    }

    public bool Interactable { get; set; }

    /// <summary>Art drawn behind the fill and the fill itself (art paths); empty draws plain colours.</summary>
    public string BackgroundSprite { get; set; } = "";
    public string FillSprite { get; set; } = "";
    public Rgba BackgroundColor { get; set; } = new(1f, 1f, 1f, 0.8f);
    public Rgba FillColor { get; set; } = new(0.3f, 0.85f, 0.35f, 1f);

    internal override bool HandlesPointer => Interactable;

    private protected override ScrollAxis ValueAxis => ScrollAxis.Horizontal;

    private protected override float HandleLength => 0f;
}
