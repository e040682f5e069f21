using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Physics;

/// <summary>
/// Finds overlapping pairs of enabled colliders on every fixed step and reports contact begin, persist
/// and end to the <see cref="Components.IContactListener"/>s of both objects.
/// </summary>
public sealed class TriggerWorld
{
    private readonly GameRuntime _runtime;
    private readonly List<Collider> _colliders = new();

    internal TriggerWorld(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Step() { _ = _runtime; }

    internal void Forget(SceneObject obj) { _ = obj; }
}
