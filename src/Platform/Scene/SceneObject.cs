using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Scene;

/// <summary>
/// A node of the scene tree: name, tag, active flag, a transform local to its parent, ordered
/// children and attached components. The game turns objects only about z; world rotation and scale
/// are composed in 2D with z carried along.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private string _name;

    public SceneObject(string name = "Object")
    {
        _name = name;
    }

    public string Name
    {
        get => _name;
        set { _name = value; Runtime?.StructureChanged(); }
    }

    /// <summary>Tag, changeable at run time. New objects carry "Untagged".</summary>
    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The running game, set while the object belongs to a running scene.</summary>
    public GameRuntime? Runtime { get; private set; }

    /// <summary>True while the object belongs to a running scene (its lifecycle callbacks run).</summary>
    public bool IsLive => Runtime != null;

    public bool IsDestroyed { get; private set; }

    /// <summary>Survives scene loads; only meaningful on a root object.</summary>
    public bool KeepAcrossScenes { get; set; }

    /// <summary>The top of this object's tree.</summary>
    public SceneObject Root => Parent == null ? this : Parent.Root;

    /// <summary>True when the object's root is kept across scene loads.</summary>
    public bool IsKeptAcrossScenes => Root.KeepAcrossScenes;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Shows or hides the object with its children.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Moved(); }
    }

    /// <summary>Euler angles in degrees, local to the parent.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; Moved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Moved(); }
    }

    /// <summary>Position in world units.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set { _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value); Moved(); }
    }

    /// <summary>World rotation in degrees: the sum of the rotations up the tree.</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null ? _localEuler : Parent.EulerAngles + _localEuler;
        set { _localEuler = Parent == null ? value : value - Parent.EulerAngles; Moved(); }
    }

    /// <summary>World scale as the product of the scales up the tree.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The object's local-to-world matrix in the plane.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (!_worldStale) return _world;
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                        * Matrix3x2.CreateRotation(_localEuler.Z * (MathF.PI / 180f))
                        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            _world = Parent == null ? local : local * Parent.WorldMatrix;
            _worldStale = false;
            return _world;
        }
    }

    // The world matrix is kept until this object or one above it moves: every position read walks up
    // the tree, and a frame reads hundreds of them. A stale object's descendants are all stale too,
    // so marking stops at the first one already marked.
    private Matrix3x2 _world;
    private bool _worldStale = true;

    private void Moved()
    {
        if (_worldStale) return;
        _worldStale = true;
        for (var i = 0; i < _children.Count; i++) _children[i].Moved();
    }

    private float WorldZ => Parent == null ? _localPosition.Z : Parent.WorldZ + _localPosition.Z;

    /// <summary>A point local to this object, in world units.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), WorldMatrix);
        return new Vector3(p.X, p.Y, WorldZ + local.Z);
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse)) inverse = Matrix3x2.Identity;
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inverse);
        return new Vector3(p.X, p.Y, world.Z - WorldZ);
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Gives the object a new parent (or none), keeping its world position, and makes it the new
    /// parent's last child.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant.");

        var worldPos = Position;
        var worldRot = EulerAngles;
        var oldRuntime = Runtime;
        Parent?._children.Remove(this);
        if (Parent == null) oldRuntime?.Scenes.RemoveRoot(this);
        Parent = parent;
        parent?._children.Add(this);
        Moved();
        if (keepWorldPosition)
        {
            Position = worldPos;
            EulerAngles = worldRot;
        }

        var newRuntime = parent?.Runtime;
        if (parent == null && oldRuntime != null)
        {
            oldRuntime.Scenes.AddRoot(this);
            newRuntime = oldRuntime;
        }
        if (newRuntime != oldRuntime)
        {
            if (oldRuntime != null) DetachFrom(oldRuntime);
            if (newRuntime != null) AttachTo(newRuntime);
        }
        (newRuntime ?? oldRuntime)?.StructureChanged();
        if (newRuntime != null && newRuntime != oldRuntime) RecomputeAndWake();
        else RefreshActive();
    }

    /// <summary>Adds a child at the end of the children, keeping the child's local transform.</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this, keepWorldPosition: false);
        return child;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', or a direct child by name.</summary>
    public SceneObject? Find(string path)
    {
        // Walked part by part over the text itself: an animation binds its tracks this way at every play.
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c._name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, in child order) with this name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c._name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => Parent == null ? _name : Parent.Path + "/" + _name;

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null && component.GameObject != this)
            throw new InvalidOperationException("The component already belongs to another object.");
        component.GameObject = this;
        _components.Add(component);
        if (Runtime != null)
        {
            Runtime.StructureChanged();
            if (_activeInHierarchy) Wake(component);
        }
        return component;
    }

    /// <summary>The first attached component of this type (or deriving from it, or implementing it).</summary>
    public T? GetComponent<T>() where T : class
    {
        // Over a span: the image's code would call the list's enumerator for every component.
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_components))
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) yield return t;
    }

    /// <summary>The first component of this type on this object or any descendant, active or not.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes a component; its object stays.</summary>
    public void RemoveComponent(Component component)
    {
        if (!_components.Contains(component)) return;
        if (Runtime != null)
        {
            DeliverDisabled(component, Runtime);
            if (component.Created) Call(Runtime, component, "destroyed", DestroyedCall);
        }
        _components.Remove(component);
        Runtime?.StructureChanged();
    }

    /// <summary>Destroys the object with its children: they leave the scene and their callbacks end.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var runtime = Runtime;
        if (Parent != null) Parent._children.Remove(this);
        else runtime?.Scenes.RemoveRoot(this);
        Parent = null;
        Moved();
        if (runtime != null) DetachFrom(runtime);
        MarkDestroyed();
        runtime?.StructureChanged();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _children) c.MarkDestroyed();
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void AttachTo(GameRuntime runtime)
    {
        Runtime = runtime;
        runtime.FirstRunsMayBeDue();
        foreach (var c in _children.ToArray()) c.AttachTo(runtime);
    }

    /// <summary>Ends the subtree's lifecycle: disabled then destroyed callbacks, then unhooks it from the runtime.</summary>
    internal void DetachFrom(GameRuntime runtime)
    {
        foreach (var c in _components.ToArray()) DeliverDisabled(c, runtime);
        foreach (var c in _components.ToArray())
            if (c.Created) Call(runtime, c, "destroyed", DestroyedCall);
        foreach (var child in _children.ToArray()) child.DetachFrom(runtime);
        runtime.ObjectLeft(this);
        Runtime = null;
    }

    /// <summary>Recomputes active-in-hierarchy for the subtree and delivers the enabled/disabled callbacks.</summary>
    internal void RefreshActive()
    {
        var now = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            // Still worth waking components added while the object was detached.
            if (now && Runtime != null) WakeAll();
            return;
        }
        _activeInHierarchy = now;
        if (now) Runtime?.FirstRunsMayBeDue();
        if (Runtime == null)
        {
            foreach (var c in _children) c.RefreshActive();
            return;
        }
        if (now)
        {
            WakeAll();
            using var children = new Snapshot<SceneObject>(_children);
            for (var i = 0; i < children.Count; i++) children[i].RefreshActive();
        }
        else
        {
            // Children hear about it first, deepest first, then this object.
            using (var children = new Snapshot<SceneObject>(_children))
                for (var i = 0; i < children.Count; i++) children[i].RefreshActive();
            using var components = new Snapshot<Component>(_components);
            for (var i = 0; i < components.Count; i++) DeliverDisabled(components[i], Runtime);
        }
    }

    /// <summary>
    /// Recomputes active-in-hierarchy top-down and wakes the components of every active object: used
    /// when a subtree built outside the game joins a running scene.
    /// </summary>
    internal void RecomputeAndWake()
    {
        _activeInHierarchy = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        if (_activeInHierarchy) Runtime?.FirstRunsMayBeDue();
        if (_activeInHierarchy && Runtime != null) WakeAll();
        using var children = new Snapshot<SceneObject>(_children);
        for (var i = 0; i < children.Count; i++) children[i].RecomputeAndWake();
    }

    private void WakeAll()
    {
        using var components = new Snapshot<Component>(_components);
        for (var i = 0; i < components.Count; i++)
        {
            if (IsDestroyed || Runtime == null || !_activeInHierarchy) return;
            Wake(components[i]);
        }
    }

    /// <summary>
    /// A copy of a list to walk while the callbacks it leads to may change the list, in an array from
    /// the shared pool: showing and hiding objects (a blink) allocates nothing.
    /// </summary>
    private readonly struct Snapshot<T> : IDisposable where T : class
    {
        private readonly T[] _items;
        public readonly int Count;

        public Snapshot(List<T> list)
        {
            Count = list.Count;
            _items = Count == 0 ? Array.Empty<T>() : System.Buffers.ArrayPool<T>.Shared.Rent(Count);
            list.CopyTo(_items);
        }

        public T this[int i] => _items[i];

        public void Dispose()
        {
            if (Count == 0) return;
            Array.Clear(_items, 0, Count);
            System.Buffers.ArrayPool<T>.Shared.Return(_items);
        }
    }

    private void Wake(Component comp)
    {
        if (!comp.Created)
        {
            comp.Created = true;
            Call(Runtime, comp, "created", CreatedCall);
        }
        if (comp.Enabled && !comp.EnabledCallbackDelivered && !IsDestroyed && _activeInHierarchy && Runtime != null)
        {
            comp.EnabledCallbackDelivered = true;
            Call(Runtime, comp, "enabled", EnabledCall);
        }
    }

    internal void ComponentEnabledChanged(Component comp)
    {
        if (Runtime == null || !_activeInHierarchy) return;
        if (comp.Enabled) Wake(comp);
        else DeliverDisabled(comp, Runtime);
    }

    /// <summary>Calls <see cref="Component.OnDisabled"/> once for every <see cref="Component.OnEnabled"/> it had.</summary>
    private static void DeliverDisabled(Component comp, GameRuntime? runtime)
    {
        if (!comp.EnabledCallbackDelivered) return;
        comp.EnabledCallbackDelivered = false;
        Call(runtime, comp, "disabled", DisabledCall);
    }

    // Made with the class rather than at each one's first use (a lambda's delegate is made the first
    // time it runs, which for the first object hidden or removed in play is the middle of play).
    private static readonly Action<Component> CreatedCall = static c => c.OnCreated();
    private static readonly Action<Component> EnabledCall = static c => c.OnEnabled();
    private static readonly Action<Component> DisabledCall = static c => c.OnDisabled();
    private static readonly Action<Component> DestroyedCall = static c => c.OnDestroyed();

    /// <summary>A lifecycle callback, under the same guard as every other callback of the game.</summary>
    private static void Call(GameRuntime? runtime, Component comp, string phase, Action<Component> callback)
    {
        if (runtime == null)
        {
            callback(comp);
            return;
        }
        try { callback(comp); }
        catch (Exception e) { runtime.ReportError($"{comp.GetType().Name} {phase}", e); }
    }

    public override string ToString() => Path;
}
