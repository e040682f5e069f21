using System.Numerics;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A control of the screen-space layer drawn over the world. Its object's local position is in canvas
/// units: a 1920 × 1080 canvas with (0, 0) at its centre and y up, scaled into the 16:9 view.
/// </summary>
public abstract class UiControl : Component
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get; set; } = new(200, 200);

    /// <summary>Drawn above controls of lower order; ties by tree order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether the control takes pointer hits.</summary>
    public bool ReceivesPointer { get; set; } = true;
}
