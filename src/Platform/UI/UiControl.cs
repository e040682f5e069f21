using System.Numerics;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// A control of the screen-space layer drawn over the world. Its object's local position is in canvas
/// units: a 1920 × 1080 canvas with (0, 0) at its centre and y up, scaled into the 16:9 view.
/// </summary>
/// <remarks>
/// The control's rectangle is centred on its object's world position (canvas units) and is
/// <see cref="Size"/> scaled by the object's world scale; turns are not applied to hit tests.
/// Subclasses that override <see cref="OnEnabled"/> or <see cref="OnDisabled"/> call the base.
/// </remarks>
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

    /// <summary>Centre of the rectangle in canvas units.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var p = GameObject.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Width and height on the canvas, scaled with the object.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var s = GameObject.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>
    /// True for a control whose rectangle runs across the whole width of the canvas (a list the width
    /// of the screen): on a window wider than 16:9 it runs on into the bands beside the view, and
    /// takes presses there.
    /// </summary>
    public bool SpansWidth => MathF.Abs(CanvasPosition.X) + CanvasWidth / 2 <= CanvasSize.X / 2 + 0.5f;

    /// <summary>True for a control whose rectangle runs the whole height of the canvas.</summary>
    public bool SpansHeight => MathF.Abs(CanvasPosition.Y) + CanvasHeight / 2 <= CanvasSize.Y / 2 + 0.5f;

    /// <summary>
    /// True for a control whose rectangle holds the whole canvas (a shade behind a card): on a window
    /// that is not 16:9 it covers the window's bands beside the view too, and takes presses there.
    /// </summary>
    public bool CoversScreen => SpansWidth && SpansHeight;

    /// <summary>
    /// True when a canvas point lies in the control's rectangle (edges included); a control spanning
    /// the canvas's width or height reaches on past the canvas that way (see <see cref="SpansWidth"/>).
    /// </summary>
    public bool ContainsCanvasPoint(Vector2 canvas)
    {
        var d = canvas - CanvasPosition;
        var half = CanvasSize / 2;
        return (MathF.Abs(d.X) <= half.X || SpansWidth) && (MathF.Abs(d.Y) <= half.Y || SpansHeight);
    }

    protected internal override void OnEnabled() => Runtime.Ui.Register(this);

    protected internal override void OnDisabled() => Runtime.Ui.Unregister(this);

    /// <summary>True for controls that act on a press (buttons, bars, scroll views).</summary>
    internal virtual bool HandlesPointer => false;

    /// <summary>The pointer went down on this control (canvas units).</summary>
    internal virtual void PointerDown(Vector2 canvas) { }

    /// <summary>The pointer moved while held after a press on this control.</summary>
    internal virtual void PointerDrag(Vector2 canvas) { }

    /// <summary>The pointer went up; <paramref name="over"/> when it is still over this control.</summary>
    internal virtual void PointerUp(Vector2 canvas, bool over) { }

    /// <summary>The press was taken over (by a scroll view) or the control went away.</summary>
    internal virtual void PointerCancel() { }
}
