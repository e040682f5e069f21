using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Rendering;

/// <summary>
/// Which of two objects is drawn on top: the higher sorting order, and for equal orders the one later
/// in the tree (a child after its parent, later siblings after earlier ones, later roots after earlier).
/// </summary>
public static class DrawOrder
{
    /// <summary>
    /// The sorting order an object is drawn with: that of its own <see cref="SpriteDisplay"/>, or of its
    /// nearest ancestor's, or 0 if none has one.
    /// </summary>
    public static int SortingOrderOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var sprite = o.GetComponent<SpriteDisplay>();
            if (sprite != null) return sprite.SortingOrder;
        }
        return 0;
    }

    /// <summary>
    /// Negative when <paramref name="a"/> comes before <paramref name="b"/> in tree order, positive after,
    /// 0 for the same object. <paramref name="roots"/> are the roots in order.
    /// </summary>
    public static int CompareTreeOrder(SceneObject a, SceneObject b, IReadOnlyList<SceneObject> roots)
    {
        if (a == b) return 0;
        var da = Depth(a);
        var db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { if (x.Parent == y) return 1; x = x.Parent!; da--; }
        while (db > da) { if (y.Parent == x) return -1; y = y.Parent!; db--; }
        // An ancestor comes before its descendants.
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        var parent = x.Parent;
        if (parent != null) return IndexIn(parent.Children, x).CompareTo(IndexIn(parent.Children, y));
        return IndexIn(roots, x).CompareTo(IndexIn(roots, y));
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int IndexIn(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == o) return i;
        return int.MaxValue;
    }
}
