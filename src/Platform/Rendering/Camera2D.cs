using System.Numerics;
using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.Rendering;

/// <summary>
/// The main camera: orthographic, <see cref="Height"/> world units tall, showing a 16:9 view that is
/// letterboxed into whatever window it is drawn in.
/// </summary>
public sealed class Camera2D
{
    public const float Aspect = 16f / 9f;

    /// <summary>World units shown from the bottom to the top of the view.</summary>
    public float Height { get; set; } = 10f;

    /// <summary>World point at the centre of the view.</summary>
    public Vector2 Position { get; set; }

    public Rgba Background { get; set; } = new(0.55f, 0.8f, 0.95f, 1f);

    public float Width => Height * Aspect;

    /// <summary>The 16:9 area of a window of this size that the view fills, in pixels.</summary>
    public static (float X, float Y, float Width, float Height) Viewport(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (0, 0, 0, 0);
        var w = screenWidth;
        var h = w / Aspect;
        if (h > screenHeight)
        {
            h = screenHeight;
            w = h * Aspect;
        }
        return ((screenWidth - w) / 2f, (screenHeight - h) / 2f, w, h);
    }

    /// <summary>Pixels per world unit in a window of this size.</summary>
    public float PixelsPerUnit(float screenWidth, float screenHeight) => Viewport(screenWidth, screenHeight).Height / Height;

    /// <summary>A window pixel (origin top left, y down) as a world point (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 screen, float screenWidth, float screenHeight)
    {
        var (vx, vy, vw, vh) = Viewport(screenWidth, screenHeight);
        if (vw <= 0) return Position;
        var u = (screen.X - vx) / vw - 0.5f;
        var v = (screen.Y - vy) / vh - 0.5f;
        return new Vector2(Position.X + u * Width, Position.Y - v * Height);
    }

    /// <summary>A world point as a window pixel.</summary>
    public Vector2 WorldToScreen(Vector2 world, float screenWidth, float screenHeight)
    {
        var (vx, vy, vw, vh) = Viewport(screenWidth, screenHeight);
        var u = (world.X - Position.X) / Width + 0.5f;
        var v = 0.5f - (world.Y - Position.Y) / Height;
        return new Vector2(vx + u * vw, vy + v * vh);
    }
}
