using System.Numerics;
using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.Particles;

/// <summary>One live particle, in world units, as the host draws it.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Width and height in world units.</summary>
    public float Size;
    public Rgba Color;
    /// <summary>Turn in degrees about z.</summary>
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;
}
