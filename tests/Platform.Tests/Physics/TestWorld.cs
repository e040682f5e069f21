/*
 * Sets up the game that the tests step by hand, and records contacts. Start must come first, since
 * the builders put their objects into its loaded scene; Frames then moves time on and ContactLog
 * notes what the objects hear.
 */
using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Physics;

/// <summary>A running game on an empty scene, and small builders for objects with colliders.</summary>
internal static class TestWorld
{
    /// <summary>
    /// The scene has to be registered before it can be loaded by name; its builder does nothing, so
    /// a test begins with no objects. The seed fixes the random numbers, for tests that compare
    /// runs.
    /// </summary>
    public static GameRuntime Start(int seed = 1)
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = seed, KeepTrace = true, LogOutput = TextWriter.Null });
        rt.Scenes.Register("t", _ => { });
        rt.Scenes.LoadNow("t");
        return rt;
    }

    public static SceneObject Box(GameRuntime rt, string name, float x, float y, float w = 1, float h = 1, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        o.AddComponent(new BoxCollider { Size = new Vector2(w, h) });
        return Place(rt, o, parent);
    }

    public static SceneObject Circle(GameRuntime rt, string name, float x, float y, float r = 0.5f, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        o.AddComponent(new CircleCollider { Radius = r });
        return Place(rt, o, parent);
    }

    /// <summary>
    /// Without a parent the object becomes a root of the scene. With one, its x and y are local to
    /// that parent.
    /// </summary>
    private static SceneObject Place(GameRuntime rt, SceneObject o, SceneObject? parent)
    {
        if (parent == null) return rt.Scenes.Spawn(o);
        parent.AddChild(o);
        return o;
    }

    public static void Frames(this GameRuntime rt, int n)
    {
        for (var i = 0; i < n; i++) rt.Step();
    }
}

/// <summary>Writes every contact event as "kind:other" into a shared log, prefixed by its own object's name.</summary>
internal sealed class ContactLog : Component, IContactListener
{
    /// <summary>
    /// Each log has its own list unless a test shares one to see the order across objects.
    /// </summary>
    public List<string> Into { get; set; } = new();
    /// <summary>
    /// Called after the line is written, so a listener that changes the world has already left its
    /// entry.
    /// </summary>
    public Action<string, SceneObject>? OnEvent { get; set; }

    public void OnContactBegin(SceneObject other) => Add("begin", other);
    public void OnContactPersist(SceneObject other) => Add("persist", other);
    public void OnContactEnd(SceneObject other) => Add("end", other);

    private void Add(string kind, SceneObject other)
    {
        Into.Add($"{GameObject.Name} {kind} {other.Name}");
        OnEvent?.Invoke(kind, other);
    }

    /// <summary>
    /// The spaces after name and kind keep "o1" from also counting the lines of "o10".
    /// </summary>
    public int Count(string kind) => Into.Count(e => e.StartsWith($"{GameObject.Name} {kind} ", StringComparison.Ordinal));
}
