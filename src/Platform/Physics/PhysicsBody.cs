using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Physics;

/// <summary>
/// A 2D body that content may carry on a moving tool. Trigger contacts do not need one: every pair of
/// enabled colliders on active objects is tested. The body is kept so scenes can carry and remove it.
/// </summary>
public sealed class PhysicsBody : Component
{
    public bool Kinematic { get; set; } = true;
    public float GravityScale { get; set; }
}
