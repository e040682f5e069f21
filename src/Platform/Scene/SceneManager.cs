using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Scene;

/// <summary>
/// The scenes by name and the one that runs. A load asked for during a frame happens at the end of
/// that frame; the last request of a frame wins. Names match exactly first, then ignoring case.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _persistent = new();
    private string? _pending;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The running scene; an empty scene named "" before the first load.</summary>
    public Scene Active { get; private set; } = new("");

    public string ActiveName => Active.Name;

    /// <summary>The name of the scene that ran before the active one; empty before the second load.</summary>
    public string PreviousName { get; private set; } = "";

    /// <summary>Objects kept across scene loads, in the order they were kept.</summary>
    public IReadOnlyList<SceneObject> Persistent => _persistent;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    public bool Exists(string name) => Resolve(name) != null;

    /// <summary>Asks for a scene; it is loaded at the end of the current frame.</summary>
    public void Load(string name) => _pending = name ?? "";

    public bool HasPendingLoad => _pending != null;

    /// <summary>Loads a scene now (used for the first scene, outside a frame).</summary>
    public bool LoadNow(string name)
    {
        _pending = null;
        var resolved = Resolve(name);
        if (resolved == null)
        {
            _runtime.Log.Write($"Scene \"{name}\" is not in the game; staying in \"{Active.Name}\".");
            return false;
        }

        var next = new Scene(resolved);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            _builders[resolved](next);
        }
        catch (SceneLoadException e)
        {
            foreach (var p in e.Problems) _runtime.Log.Write(p);
            _runtime.Log.Write($"Scene \"{resolved}\" could not be loaded; staying in \"{Active.Name}\".");
            return false;
        }

        var built = System.Diagnostics.Stopwatch.GetTimestamp();
        EndActive();
        PreviousName = Active.Name;
        Active = next;
        _runtime.Trace.Scene(resolved);
        foreach (var root in next.RootList.ToArray()) root.AttachTo(_runtime);
        _runtime.StructureChanged();
        foreach (var root in next.RootList.ToArray()) root.RecomputeAndWake();
        LastBuildTime = System.Diagnostics.Stopwatch.GetElapsedTime(started, built);
        LastWakeTime = System.Diagnostics.Stopwatch.GetElapsedTime(built);
        return true;
    }

    /// <summary>How long the last load took to build its objects from the scene file (for the run figures).</summary>
    public TimeSpan LastBuildTime { get; private set; }

    /// <summary>How long the last load took to end the old scene and wake the new one's scripts.</summary>
    public TimeSpan LastWakeTime { get; private set; }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        LoadNow(name);
    }

    private string? Resolve(string name)
    {
        if (_builders.ContainsKey(name)) return name;
        string? match = null;
        foreach (var key in _builders.Keys)
        {
            if (!string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (match != null) return null; // two scenes differ only by case: refuse to guess
            match = key;
        }
        return match;
    }

    private void EndActive()
    {
        // Objects kept across scenes step out of the old scene first, so ending it leaves them alone.
        foreach (var root in Active.RootList.ToArray())
        {
            if (root.KeepAcrossScenes && !_persistent.Contains(root))
                _persistent.Add(root);
        }
        Active.RootList.RemoveAll(r => r.KeepAcrossScenes);
        foreach (var root in Active.RootList.ToArray()) root.Destroy();
        Active.RootList.Clear();
        _runtime.SceneEnded();
    }

    internal void AddRoot(SceneObject obj)
    {
        if (obj.KeepAcrossScenes) { if (!_persistent.Contains(obj)) _persistent.Add(obj); }
        else if (!Active.RootList.Contains(obj)) Active.RootList.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        Active.RootList.Remove(obj);
        _persistent.Remove(obj);
    }

    /// <summary>Adds a root object to the running scene; it joins the game at once.</summary>
    public SceneObject Spawn(SceneObject root)
    {
        Active.RootList.Add(root);
        root.AttachTo(_runtime);
        _runtime.StructureChanged();
        root.RecomputeAndWake();
        if (root.KeepAcrossScenes) MarkPersistent(root);
        return root;
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void MarkPersistent(SceneObject root)
    {
        root.KeepAcrossScenes = true;
        Active.RootList.Remove(root);
        if (!_persistent.Contains(root)) _persistent.Add(root);
        _runtime.StructureChanged();
    }

    /// <summary>Every root in tree order: the scene's roots, then the objects kept across scenes.</summary>
    public void CollectRoots(List<SceneObject> into)
    {
        into.AddRange(Active.RootList);
        into.AddRange(_persistent);
    }

    /// <summary>Finds an object by name (first in tree order) or by a path from a root ("Tray/TissueBox/tissue").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var slash = nameOrPath.IndexOf('/');
        var roots = new List<SceneObject>();
        CollectRoots(roots);
        if (slash > 0)
        {
            var first = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var r in roots)
                if (r.Name == first) { var hit = r.Find(rest); if (hit != null) return hit; }
            return null;
        }
        foreach (var r in roots)
        {
            if (r.Name == nameOrPath) return r;
            var d = r.FindDescendant(nameOrPath);
            if (d != null) return d;
        }
        return null;
    }
}
