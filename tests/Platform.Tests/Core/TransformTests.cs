/*
 * Checks how a SceneObject derives its world place from its parents, how it changes parent and how
 * it is found by name or path. The largest test looks for stale world values: it reads every
 * matrix in a small tree, applies one named move, then compares the result with a second tree
 * given the same final local values but not read before. Moves supplies the names, Apply carries
 * them out and Chain builds both trees.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Allows for float rounding, since turns and scales seldom give exact numbers.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_the_parents_move_turn_and_scale()
    {
        var parent = new SceneObject("p") { LocalPosition = new(1, 2, 0), LocalScale = new(2, 2, 1), LocalEulerAngles = new(0, 0, 90) };
        var child = parent.AddChild(new SceneObject("c") { LocalPosition = new(1, 0, 0) });
        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees to (0, 2, 0), then moved
        // by (1, 2, 0) to (1, 4, 0).
        Near(new Vector3(1, 4, 0), child.Position);
        // This is the parent's own position, so the local one must come out as zero.
        child.Position = new Vector3(1, 2, 0);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_appends_as_last_child()
    {
        var rt = TestGame.Start();
        var a = rt.Scenes.Spawn(new SceneObject("a") { LocalPosition = new(5, 0, 0) });
        var b = rt.Scenes.Spawn(new SceneObject("b") { LocalPosition = new(-3, 1, 0), LocalScale = new(0.5f, 0.5f, 1) });
        b.AddChild(new SceneObject("first"));
        var tool = a.AddChild(new SceneObject("tool") { LocalPosition = new(1, 1, 0) });
        var before = tool.Position;

        // The tool stands at (6, 1, 0) in the world. Under b, at (-3, 1, 0) with half scale, its
        // local position has to become (18, 0, 0) to stay there.
        tool.SetParent(b);

        Near(before, tool.Position);
        Assert.Same(tool, b.GetChild(1));
        Assert.Equal(0, a.ChildCount);
        Assert.Same(b, tool.Parent);
    }

    [Fact]
    public void Objects_are_found_by_name_and_by_path()
    {
        var rt = TestGame.Start();
        var tray = rt.Scenes.Spawn(new SceneObject("Tray"));
        var box = tray.AddChild(new SceneObject("TissueBox"));
        var tissue = box.AddChild(new SceneObject("tissue"));
        Assert.Same(tissue, rt.Find("Tray/TissueBox/tissue"));
        Assert.Same(tissue, rt.Find("tissue"));
        Assert.Same(tissue, tray.Find("TissueBox/tissue"));
        // A path must name each level, and tissue is a grandchild of Tray. The bare name above
        // finds it at any depth.
        Assert.Null(rt.Find("Tray/tissue"));
        Assert.Null(rt.Find("nothing"));
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Moves => new()
    {
        "root position", "root turn", "root scale", "middle world position", "middle world turn",
        "leaf position", "reparent middle", "unparent middle", "reparent under a moved object",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_world_position_read_before_a_move_is_read_afresh_after_it(string move)
    {
        // Read every object's world position first, so whatever is kept from that read is there to go stale.
        var (root, middle, leaf, other) = Chain();
        // The result is thrown away; the read alone matters, as it makes each object work out its
        // matrix.
        foreach (var o in new[] { root, middle, leaf, other }) _ = o.WorldMatrix;
        Apply(move, root, middle, leaf, other);

        // The same tree built again with the moved objects' final local values, never read before.
        var (root2, middle2, leaf2, other2) = Chain();
        // Gives the fresh tree the same shape first. World positions need not be kept, because the
        // local values are copied over next.
        if (middle.Parent == other) middle2.SetParent(other2, keepWorldPosition: false);
        else if (middle.Parent == null) middle2.SetParent(null, keepWorldPosition: false);
        foreach (var (a, b) in new[] { (root, root2), (middle, middle2), (leaf, leaf2), (other, other2) })
        {
            b.LocalPosition = a.LocalPosition;
            b.LocalEulerAngles = a.LocalEulerAngles;
            b.LocalScale = a.LocalScale;
        }
        // Compared exactly, without Near: equal local values put through the same arithmetic give
        // equal floats, so a difference points to a stale value.
        Assert.Equal(leaf2.Position, leaf.Position);
        Assert.Equal(leaf2.WorldMatrix, leaf.WorldMatrix);
        Assert.Equal(middle2.WorldMatrix, middle.WorldMatrix);
    }

    /// <summary>
    /// Root holds middle and middle holds leaf, while other stands apart as a new parent to move
    /// to. Turns and uneven scales make a move higher up show in the leaf's matrix.
    /// </summary>
    private static (SceneObject Root, SceneObject Middle, SceneObject Leaf, SceneObject Other) Chain()
    {
        var root = new SceneObject("root") { LocalPosition = new(1, 2, 0), LocalEulerAngles = new(0, 0, 30), LocalScale = new(2, 1.5f, 1) };
        var middle = root.AddChild(new SceneObject("middle") { LocalPosition = new(0.5f, -1, 0.2f), LocalEulerAngles = new(0, 0, -45) });
        var leaf = middle.AddChild(new SceneObject("leaf") { LocalPosition = new(0.25f, 0.75f, 0) });
        var other = new SceneObject("other") { LocalPosition = new(-4, 3, 0), LocalScale = new(0.5f, 0.5f, 1) };
        return (root, middle, leaf, other);
    }

    private static void Apply(string move, SceneObject root, SceneObject middle, SceneObject leaf, SceneObject other)
    {
        switch (move)
        {
            case "root position": root.LocalPosition = new(-2, 5, 0); break;
            case "root turn": root.LocalEulerAngles = new(0, 0, 100); break;
            case "root scale": root.LocalScale = new(0.3f, 3, 1); break;
            // Set in world space, so the local value comes from undoing the root's move, turn and
            // scale.
            case "middle world position": middle.Position = new(7, 7, 0); break;
            case "middle world turn": middle.EulerAngles = new(0, 0, 12); break;
            case "leaf position": leaf.LocalPosition = new(-1, -1, 0); break;
            case "reparent middle": middle.SetParent(other); break;
            case "unparent middle": middle.SetParent(null); break;
            case "reparent under a moved object":
                middle.SetParent(other);
                // Reads again under the new parent, so the move of other on the next line has to
                // make a fresh value stale through the new link.
                _ = leaf.WorldMatrix;
                other.LocalPosition = new(9, -9, 0);
                break;
            default: throw new ArgumentException(move);
        }
    }
}
