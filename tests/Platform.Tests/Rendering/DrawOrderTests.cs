/*
 * Checks the order of objects in the scene tree, which settles ties between equal sorting orders.
 * The tree is built without a runtime, and the order of the roots is passed in.
 */
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Rendering;

public class DrawOrderTests
{
    //  a            d
    //  ├─ b         └─ e
    //  │  └─ c
    //  └─ f
    [Theory]
    [InlineData("a", "b", -1)]
    [InlineData("c", "a", 1)]
    [InlineData("c", "f", -1)]
    [InlineData("f", "b", 1)]
    [InlineData("c", "e", -1)]
    [InlineData("e", "f", 1)]
    [InlineData("d", "c", 1)]
    [InlineData("b", "b", 0)]
    public void Tree_order_puts_parents_before_children_and_earlier_siblings_first(string x, string y, int expected)
    {
        var a = new SceneObject("a");
        var b = a.AddChild(new SceneObject("b"));
        b.AddChild(new SceneObject("c"));
        a.AddChild(new SceneObject("f"));
        var d = new SceneObject("d");
        d.AddChild(new SceneObject("e"));
        var roots = new[] { a, d };
        // Roots are matched by name first; the others are looked up under a, then under d.
        SceneObject Get(string n) => n == "a" ? a : n == "d" ? d : a.FindDescendant(n) ?? d.FindDescendant(n)!;

        // Only the sign carries meaning, so the size of the result is dropped before comparing.
        Assert.Equal(expected, Math.Sign(DrawOrder.CompareTreeOrder(Get(x), Get(y), roots)));
    }
}
