namespace CuddleClinic.Platform.Components;

/// <summary>
/// The one live component of each class that the game keeps one of (a scene's controller, the ad
/// controller, the exit panel), held by the runtime they run in. Classes answer their class-wide
/// <c>Instance</c> from the runtime that runs on the calling thread, so two games in one process (the
/// tests run many side by side) never see each other's.
/// </summary>
public sealed class SingleInstances
{
    private readonly Dictionary<Type, Component> _live = new();

    /// <summary>The live one of class <typeparamref name="T"/>, or null when there is none.</summary>
    public T? Get<T>() where T : Component =>
        _live.TryGetValue(typeof(T), out var c) && c.GameObject is { IsDestroyed: false } ? (T)c : null;

    /// <summary>Makes <paramref name="component"/> the live one of its class, in place of any other.</summary>
    public void Set<T>(T component) where T : Component => _live[typeof(T)] = component;

    /// <summary>
    /// Makes <paramref name="component"/> the live one unless another is live already: the first one
    /// of the game stays, later copies are told to go.
    /// </summary>
    public bool Claim<T>(T component) where T : Component
    {
        var live = Get<T>();
        if (live != null && live != component && live.GameObject.IsLive) return false;
        _live[typeof(T)] = component;
        return true;
    }

    /// <summary>Forgets <paramref name="component"/> if it is the live one of its class.</summary>
    public void Release<T>(T component) where T : Component
    {
        if (_live.TryGetValue(typeof(T), out var c) && c == component) _live.Remove(typeof(T));
    }

    public bool IsLive<T>(T component) where T : Component => Get<T>() == component;

    /// <summary>
    /// The live one of <paramref name="component"/>'s class when <paramref name="component"/> is a later
    /// copy that gave way to it; null otherwise. A scene's buttons bound to its own copy reach the live one.
    /// </summary>
    public Component? LiveInPlaceOf(Component component) =>
        component.GameObject is { IsDestroyed: true } && _live.TryGetValue(component.GetType(), out var c)
            && c != component && c.GameObject is { IsDestroyed: false } ? c : null;
}
