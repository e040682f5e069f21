using System.Numerics;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Runner.Ads;

/// <summary>
/// Where the ads sit on the window, in window pixels (origin top left, y down): the banner strip
/// across the top of the window, the full-screen ad over the whole view with its close button in the
/// top right corner and its "Ad" badge top left, and the inspector panel in the middle. Drawing and
/// the pointer gate both measure from here, so what a finger hits is what the eye sees.
/// </summary>
public readonly struct AdLayout
{
    /// <summary>Canvas units (1920 × 1080) of the close button's disc: about a world unit and a quarter across.</summary>
    public const float CloseRadius = 66f;

    /// <summary>The close button takes presses a little beyond its drawn disc, for small, unsteady fingers.</summary>
    public const float CloseHitRadius = 90f;

    public const float CloseInset = 100f;
    public const float InspectorWidth = 1240f;
    public const float InspectorHeight = 600f;

    public AdLayout(Vector2 screenSize)
    {
        var (x, y, w, h) = Camera2D.Viewport(screenSize.X, screenSize.Y);
        View = new RectangleF(x, y, w, h);
        Scale = h / UiControl.CanvasHeight;
    }

    /// <summary>The 16:9 view the game draws into.</summary>
    public RectangleF View { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>
    /// The banner's strip: its size from the banner, centred across the top edge of the window (on a
    /// window taller than 16:9 the room's own art shows above the view, and a strip there would float).
    /// </summary>
    public RectangleF Banner(BannerSize size)
    {
        var w = MathF.Min(View.Width, size.Width * Scale);
        var h = MathF.Min(View.Height, size.Height * Scale);
        return new RectangleF(View.X + (View.Width - w) / 2, 0, w, h);
    }

    public Vector2 CloseCentre => new(View.Right - CloseInset * Scale, View.Y + CloseInset * Scale);

    public bool HitsClose(Vector2 p) => Vector2.Distance(p, CloseCentre) <= CloseHitRadius * Scale;

    /// <summary>The small mark that tells a parent this is an ad, top left.</summary>
    public RectangleF Badge => new(View.X + 36 * Scale, View.Y + 36 * Scale, 132 * Scale, 72 * Scale);

    public RectangleF Inspector => new(
        View.X + (View.Width - InspectorWidth * Scale) / 2, View.Y + (View.Height - InspectorHeight * Scale) / 2,
        InspectorWidth * Scale, InspectorHeight * Scale);

    public Vector2 InspectorCloseCentre
    {
        get
        {
            var p = Inspector;
            return new Vector2(p.Right - 90 * Scale, p.Y + 90 * Scale);
        }
    }

    public bool HitsInspectorClose(Vector2 p) => Vector2.Distance(p, InspectorCloseCentre) <= CloseHitRadius * Scale;
}
