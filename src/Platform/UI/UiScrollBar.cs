namespace CuddleClinic.Platform.UI;

/// <summary>
/// A scroll bar: <see cref="UiValueBar.Value"/> from 0 (the start: left, or top) to 1 (the end). A press
/// or drag on the bar moves the handle to the pointer. A linked <see cref="UiScrollView"/> follows the value.
/// </summary>
public sealed class UiScrollBar : UiValueBar
{
    public ScrollAxis Axis { get; set; } = ScrollAxis.Horizontal;

    /// <summary>Length of the handle as a fraction of the bar.</summary>
    public float HandleSize { get; set; } = 0.2f;

    /// <summary>Art for the track, stretched over the bar; empty draws a plain track.</summary>
    public string TrackSprite { get; set; } = "";

    /// <summary>Art for the handle, stretched over it; empty draws a plain handle.</summary>
    public string HandleSprite { get; set; } = "";

    internal override bool HandlesPointer => true;

    private protected override ScrollAxis ValueAxis => Axis;

    private protected override float HandleLength => HandleSize;
}
