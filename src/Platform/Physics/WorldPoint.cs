using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Physics;

/// <summary>The world point that best stands for an object, where a finger or a tool would touch it.</summary>
public static class WorldPoint
{
    /// <summary>Its box collider's centre, else its circle collider's centre, else its position.</summary>
    public static Vector2 Of(SceneObject obj)
    {
        var box = obj.GetComponent<BoxCollider>();
        if (box != null) return Vector2.Transform(box.Offset, obj.WorldMatrix);
        var circle = obj.GetComponent<CircleCollider>();
        if (circle != null) return circle.WorldCentre;
        return new Vector2(obj.Position.X, obj.Position.Y);
    }
}
