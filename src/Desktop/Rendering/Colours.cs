using CuddleClinic.Platform.Mathematics;
using Microsoft.Xna.Framework;

namespace CuddleClinic.Desktop.Rendering;

internal static class Colours
{
    /// <summary>A game colour as the premultiplied colour the sprite batch blends with.</summary>
    public static Color Premultiplied(Rgba c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static Color Premultiplied(Rgba c, Rgba tint) =>
        Premultiplied(new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
}
