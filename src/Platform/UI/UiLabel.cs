using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.UI;

/// <summary>A line of text on the canvas, drawn in its rectangle. Labels take no pointer hits unless asked.</summary>
public sealed class UiLabel : UiControl
{
    public UiLabel()
    {
        ReceivesPointer = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public Rgba Color { get; set; } = Rgba.Black;

    public UiTextAlignment Alignment { get; set; }
}
