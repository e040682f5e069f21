using System.Numerics;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Platform.Physics;

/// <summary>A 2D trigger area on an object. Its enabled flag is the component's.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the area relative to the object, in its local units.</summary>
    public Vector2 Offset { get; set; }

    protected internal override void OnEnabled() => Runtime.Triggers.Register(this);

    protected internal override void OnDisabled() => Runtime.Triggers.Unregister(this);

    /// <summary>True when the world point lies inside the area.</summary>
    public abstract bool Contains(Vector2 worldPoint);
}
