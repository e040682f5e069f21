/*
 * Hit-tests points in the object's local space, but hands overlap tests a box carried into world
 * space.
 */
using System.Numerics;

namespace CuddleClinic.Platform.Physics;

/// <summary>A box trigger, <see cref="Size"/> in the object's local units, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool Contains(Vector2 worldPoint)
    {
        // A matrix flattened by a zero scale has no inverse, so no point counts as inside.
        if (!Matrix3x2.Invert(GameObject.WorldMatrix, out var inv)) return false;
        var p = Vector2.Transform(worldPoint, inv) - Offset;
        return MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
    }

    public override WorldShape ComputeWorldShape()
    {
        var m = GameObject.WorldMatrix;
        var centre = Vector2.Transform(Offset, m);
        // Half edges are directions, so translation must stay out: width 2 under world scale 3
        // gives length 3.
        var halfX = Vector2.TransformNormal(new Vector2(Size.X / 2, 0), m);
        var halfY = Vector2.TransformNormal(new Vector2(0, Size.Y / 2), m);
        return WorldShape.Box(centre, halfX, halfY);
    }
}
