using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Components;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in call order. Nothing is called while the object is not part of a running scene.
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is active in the hierarchy of a
/// running scene (at scene start for objects shown from the start, or later when first shown).</item>
/// <item><see cref="OnEnabled"/>: right after <see cref="OnCreated"/> when the component is enabled, and
/// again whenever the component is enabled while its object is active, or its object becomes active
/// with the component already enabled.</item>
/// <item><see cref="OnFirstRun"/>: once, in the frame loop just before the component's first
/// every-frame call, only while the object is active and the component enabled.</item>
/// <item>Every frame (<see cref="IFrameUpdate"/>), every fixed step (<see cref="IFixedStep"/>), pointer
/// events (<see cref="IPointerTarget"/>) and contacts (<see cref="IContactListener"/>), only while
/// active and enabled.</item>
/// <item><see cref="OnDisabled"/>: when the component is disabled while active, or its object is hidden,
/// or it is destroyed while enabled and active.</item>
/// <item><see cref="OnDestroyed"/>: once, when the object is destroyed or its scene is left.</item>
/// </list>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject { get; internal set; } = null!;

    internal bool Created;
    internal bool FirstRunDone;
    internal bool EnabledCallbackDelivered;

    /// <summary>The running game this component lives in. Only valid while the object is in a running scene.</summary>
    public GameRuntime Runtime => GameObject.Runtime ?? throw new InvalidOperationException(
        $"'{GameObject.Name}' is not part of a running scene.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) GameObject?.Runtime?.FirstRunsMayBeDue();
            GameObject?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject is { ActiveInHierarchy: true, IsLive: true };

    /// <summary>Called once, the first time the object is active in a running scene.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Called when the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called when the component stops being active and enabled.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Called once, in the frame loop, just before the component's first frame.</summary>
    protected internal virtual void OnFirstRun() { }

    /// <summary>Called once when the object is destroyed or its scene ends.</summary>
    protected internal virtual void OnDestroyed() { }
}
