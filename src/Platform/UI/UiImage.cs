using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.UI;

/// <summary>
/// An image on the canvas. With a <see cref="UiButton"/> on the same object it swaps to
/// <see cref="PressedSprite"/> while pressed and <see cref="DisabledSprite"/> while not interactable
/// (when those are set), and is tinted by the button.
/// </summary>
public sealed class UiImage : UiControl
{
    /// <summary>Art path under content/art without extension.</summary>
    public string Sprite { get; set; } = "";

    public Rgba Color { get; set; } = Rgba.White;

    public string PressedSprite { get; set; } = "";

    public string DisabledSprite { get; set; } = "";

    /// <summary>The sprite the host draws now.</summary>
    public string DisplayedSprite
    {
        get
        {
            var button = GameObject?.GetComponent<UiButton>();
            if (button != null)
            {
                if (!button.Interactable && DisabledSprite.Length > 0) return DisabledSprite;
                if (button.IsPressed && PressedSprite.Length > 0) return PressedSprite;
            }
            return Sprite;
        }
    }

    /// <summary>The colour the host draws now: <see cref="Color"/> times the button's tint.</summary>
    public Rgba DisplayedColor
    {
        get
        {
            var button = GameObject?.GetComponent<UiButton>();
            if (button == null) return Color;
            var t = button.Tint;
            return new Rgba(Color.R * t.R, Color.G * t.G, Color.B * t.B, Color.A * t.A);
        }
    }
}
