/*
 * Derives a rectangle's edges, centre and hit test from its stored corner and size.
 */
using System.Numerics;

namespace CuddleClinic.Runner.Ads;

/// <summary>A rectangle of window pixels, y down.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Right and bottom edges are outside: X 0, Width 10 excludes 10, so zero width holds nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}
