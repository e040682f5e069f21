using System.Numerics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// Where a tool must go, read off its row in <see cref="ToolRules"/>: the part of it that does the
/// work (the object carrying <see cref="level1Collider"/>) and the zone that part must touch. Easy
/// touch, the idle hint and the bots all ask here, so none keeps a list of zones of its own.
/// </summary>
public static class ToolReach
{
    /// <summary>The tool itself, or its first child (or grandchild) with the contact component.</summary>
    public static SceneObject WorkingPart(SceneObject tool)
    {
        if (tool.GetComponent<level1Collider>() != null) return tool;
        for (var i = 0; i < tool.ChildCount; i++)
        {
            var child = tool.GetChild(i);
            if (child.GetComponent<level1Collider>() != null) return child;
        }
        for (var i = 0; i < tool.ChildCount; i++)
        {
            var child = tool.GetChild(i);
            for (var j = 0; j < child.ChildCount; j++)
                if (child.GetChild(j).GetComponent<level1Collider>() != null) return child.GetChild(j);
        }
        return tool;
    }

    /// <summary>
    /// The zone the tool's working part must touch now: the row's own zone when it is that zone and
    /// shows, else the nearest showing object the contact rows name (the next splinter, a tooth).
    /// With <paramref name="switchedOn"/> only a zone whose collider is on counts (after the press
    /// switched it on); without, any that shows does (for a hint shown before the press).
    /// </summary>
    public static SceneObject? Zone(GameRuntime rt, level1 c, SceneObject tool, bool switchedOn)
    {
        var working = WorkingPart(tool);
        if (ToolRules.ZoneOf(working) is not { } wanted) return null;
        var row = ToolRules.RowOf(tool);
        var own = row?.Zone?.Invoke(c);
        if (own is { ActiveInHierarchy: true, IsDestroyed: false } && wanted.Holds(own) && (!switchedOn || ColliderOn(own)))
            return own;

        var search = new Nearest(working, tool, wanted, switchedOn, Point(working));
        var roots = searchRoots ??= new List<SceneObject>(16);
        roots.Clear();
        rt.Scenes.CollectRoots(roots);
        for (var i = 0; i < roots.Count; i++) search.Visit(roots[i]);
        roots.Clear();
        return search.Best;
    }

    // The scene's roots for a search, one list for each thread: a game searches on its own thread,
    // one search at a time, and two games in one process (the tests) must not share it. Walking the
    // tree here rather than through a callback keeps a tap under easy touch from allocating.
    [ThreadStatic] private static List<SceneObject>? searchRoots;

    /// <summary>The nearest showing zone the contact rows name, in tree order (the first of equals wins).</summary>
    private struct Nearest(SceneObject working, SceneObject tool, ObjectMatch wanted, bool switchedOn, Vector2 from)
    {
        public SceneObject? Best;
        private float _bestDistance = float.MaxValue;

        public void Visit(SceneObject o)
        {
            Consider(o);
            for (var i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i));
        }

        private void Consider(SceneObject o)
        {
            if (o == working || o == tool || o.IsDestroyed || !o.ActiveInHierarchy || !wanted.Holds(o)) return;
            if (o.GetComponent<Collider>() == null || (switchedOn && !ColliderOn(o))) return;
            var d = Vector2.Distance(from, Point(o));
            if (d < _bestDistance)
            {
                _bestDistance = d;
                Best = o;
            }
        }
    }

    /// <summary>Where the tool must be for its working part to sit on the zone's centre.</summary>
    public static Vector2 ToolPositionOn(SceneObject tool, SceneObject zone)
    {
        var working = WorkingPart(tool);
        var t = new Vector2(tool.Position.X, tool.Position.Y);
        return Point(zone) - (Point(working) - t);
    }

    /// <summary>
    /// The tool can be used now: shown, its collider on, and not stopped, except a tapped button (the
    /// food menu, the machine), which is pressed where it stands and may be stopped.
    /// </summary>
    public static bool IsOffered(SceneObject o) =>
        !o.IsDestroyed && o.ActiveInHierarchy
        && o.GetComponent<level1DragTool>() is { Enabled: true } drag
        && o.GetComponent<BoxCollider>() is { Enabled: true }
        && (!drag.isStop || ToolRules.RowOf(o)?.Kind == ToolKind.Pressed);

    /// <summary>The tool pulses (or the box it sits in does): the game marks it as the next one.</summary>
    public static bool Pulses(SceneObject o) =>
        o.GetComponent<ScaleHelper2>() is { Enabled: true } || o.Parent?.GetComponent<ScaleHelper2>() is { Enabled: true };

    /// <summary>An object's working point: its collider's centre, else its position.</summary>
    public static Vector2 Point(SceneObject obj) => WorldPoint.Of(obj);

    /// <summary>
    /// Every live object in tree order, for the aids that look every frame: the same walk as the
    /// runtime's, through a list the caller keeps, so a frame allocates nothing.
    /// </summary>
    public static void Walk(GameRuntime rt, List<SceneObject> roots, Action<SceneObject> visit)
    {
        roots.Clear();
        rt.Scenes.CollectRoots(roots);
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], visit);
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        for (var i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), visit);
    }

    private static bool ColliderOn(SceneObject o) => o.GetComponent<Collider>() is { Enabled: true };
}
