using System.Numerics;

namespace CuddleClinic.Platform.Physics;

/// <summary>A circle trigger; the radius is scaled by the larger of the object's world x and y scale.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCentre => Vector2.Transform(Offset, GameObject.WorldMatrix);

    public float WorldRadius
    {
        get
        {
            var s = GameObject.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool Contains(Vector2 worldPoint) => Vector2.DistanceSquared(worldPoint, WorldCentre) <= WorldRadius * WorldRadius;

    public override WorldShape ComputeWorldShape() => WorldShape.Circle(WorldCentre, WorldRadius);
}
