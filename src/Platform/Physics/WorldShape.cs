using System.Numerics;

namespace CuddleClinic.Platform.Physics;

/// <summary>
/// A collider's area in world units: a circle (centre, radius) or a box given by its centre and two
/// half-edge vectors (a parallelogram when a parent scales unevenly under a turn), with its bounds.
/// </summary>
public readonly struct WorldShape
{
    public readonly bool IsCircle;
    public readonly Vector2 Centre;
    public readonly float Radius;
    public readonly Vector2 HalfX;
    public readonly Vector2 HalfY;
    public readonly Vector2 Min;
    public readonly Vector2 Max;

    private WorldShape(bool circle, Vector2 centre, float radius, Vector2 halfX, Vector2 halfY, Vector2 min, Vector2 max)
    {
        IsCircle = circle;
        Centre = centre;
        Radius = radius;
        HalfX = halfX;
        HalfY = halfY;
        Min = min;
        Max = max;
    }

    public static WorldShape Circle(Vector2 centre, float radius)
    {
        var r = MathF.Abs(radius);
        var e = new Vector2(r, r);
        return new WorldShape(true, centre, r, default, default, centre - e, centre + e);
    }

    public static WorldShape Box(Vector2 centre, Vector2 halfX, Vector2 halfY)
    {
        var e = new Vector2(MathF.Abs(halfX.X) + MathF.Abs(halfY.X), MathF.Abs(halfX.Y) + MathF.Abs(halfY.Y));
        return new WorldShape(false, centre, 0, halfX, halfY, centre - e, centre + e);
    }

    /// <summary>True when the two areas share at least one point (touching edges count).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y) return false;
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Centre, b.Centre) <= r * r;
        }
        if (a.IsCircle) return BoxCircle(b, a);
        if (b.IsCircle) return BoxCircle(a, b);
        return BoxBox(a, b);
    }

    // Separating axes: the edge normals of both boxes.
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        return !Separates(Perp(a.HalfX), a, b) && !Separates(Perp(a.HalfY), a, b)
            && !Separates(Perp(b.HalfX), a, b) && !Separates(Perp(b.HalfY), a, b);
    }

    private static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b)
    {
        if (axis.LengthSquared() < 1e-20f) return false;
        var distance = MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis));
        return distance > BoxReach(a, axis) + BoxReach(b, axis);
    }

    private static float BoxReach(in WorldShape box, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(box.HalfX, axis)) + MathF.Abs(Vector2.Dot(box.HalfY, axis));

    // Separating axes for a convex polygon and a circle: the polygon's edge normals and the line from
    // the circle's centre to the polygon's nearest corner.
    private static bool BoxCircle(in WorldShape box, in WorldShape circle)
    {
        if (SeparatesCircle(Perp(box.HalfX), box, circle) || SeparatesCircle(Perp(box.HalfY), box, circle)) return false;
        var c = circle.Centre;
        var best = box.Centre + box.HalfX + box.HalfY;
        var bestD = Vector2.DistanceSquared(best, c);
        Corner(box.Centre + box.HalfX - box.HalfY, c, ref best, ref bestD);
        Corner(box.Centre - box.HalfX + box.HalfY, c, ref best, ref bestD);
        Corner(box.Centre - box.HalfX - box.HalfY, c, ref best, ref bestD);
        return !SeparatesCircle(best - c, box, circle);
    }

    private static void Corner(Vector2 p, Vector2 c, ref Vector2 best, ref float bestD)
    {
        var d = Vector2.DistanceSquared(p, c);
        if (d < bestD) { best = p; bestD = d; }
    }

    private static bool SeparatesCircle(Vector2 axis, in WorldShape box, in WorldShape circle)
    {
        var len = axis.Length();
        if (len < 1e-10f) return false;
        axis /= len;
        var distance = MathF.Abs(Vector2.Dot(circle.Centre - box.Centre, axis));
        return distance > BoxReach(box, axis) + circle.Radius;
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}
