using System.Numerics;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Physics;

/// <summary>
/// A 2D trigger area on an object. Its enabled flag is the component's: the collider takes part in
/// contacts and pointer hits while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the area relative to the object, in its local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>True while the trigger world tests this collider.</summary>
    public bool InWorld { get; internal set; }

    /// <summary>
    /// Stamp given each time the collider joins the trigger world; a contact remembers it, so a collider
    /// switched off and on again between two steps ends its old contacts and begins new ones.
    /// </summary>
    internal int Serial;

    protected internal override void OnEnabled() => Runtime.Triggers.Register(this);

    protected internal override void OnDisabled() => Runtime.Triggers.Unregister(this);

    /// <summary>True when the world point lies inside the area.</summary>
    public abstract bool Contains(Vector2 worldPoint);

    /// <summary>The area in world units, as of now.</summary>
    public abstract WorldShape ComputeWorldShape();
}
