/*
 * Follows components through creation, enabling, first run, frames, hiding and destruction, using
 * Journal components that write "label:callback" lines into a list. Changes made with SetActive
 * show up in the list at once, whereas first runs and frame calls need a Step. Clearing the list
 * between phases limits each assertion to what happened since.
 */
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_the_documented_order_on_activation_and_hiding()
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        var o = new SceneObject("pet");
        o.SetActive(false);
        o.AddComponent(new Journal { Lines = lines, Label = "a" });
        rt.Scenes.Spawn(o);
        Assert.Empty(lines); // hidden objects are not created yet

        o.SetActive(true);
        // Both lines are there before any Step, so showing an object creates and enables its
        // components within SetActive.
        Assert.Equal(new[] { "a:created", "a:enabled" }, lines);

        rt.Step();
        rt.Step();
        Assert.Equal(new[] { "a:created", "a:enabled", "a:first-run", "a:frame", "a:frame" }, lines);

        lines.Clear();
        o.SetActive(false);
        rt.Step();
        o.SetActive(true);
        rt.Step();
        // Being shown again repeats neither creation nor the first run, and the step taken while
        // hidden adds no frame line.
        Assert.Equal(new[] { "a:disabled", "a:enabled", "a:frame" }, lines);

        lines.Clear();
        o.Destroy();
        rt.Step();
        Assert.Equal(new[] { "a:disabled", "a:destroyed" }, lines);
    }

    [Fact]
    public void Hidden_objects_have_their_first_run_once_when_shown_in_tree_order_whatever_order_they_are_shown_in()
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        // ToArray runs the lambda for all four names right away, so the objects are spawned in the
        // order a, b, c, d.
        var objects = new[] { "a", "b", "c", "d" }.Select(name =>
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            o.AddComponent(new Journal { Lines = lines, Label = name });
            return rt.Scenes.Spawn(o);
        }).ToArray();
        rt.Step();
        // c is shown before a, but both wait for the same step, which takes them in tree order: a,
        // then c.
        objects[2].SetActive(true);
        objects[0].SetActive(true);
        rt.Step();
        objects[3].SetActive(true);
        rt.Step();
        objects[1].SetActive(true);
        // Hiding and showing d again between steps must not earn it a second first run.
        objects[3].SetActive(false);
        objects[3].SetActive(true);
        for (var i = 0; i < 3; i++) rt.Step();

        Assert.Equal(["a", "c", "d", "b"], lines.Where(l => l.EndsWith(":first-run")).Select(l => l[..1]));
        // a runs in the two single steps after it is shown and in the three of the loop, 2 + 3 =
        // 5; b, shown just before the loop, gets only 3.
        Assert.Equal(5, lines.Count(l => l == "a:frame"));
        Assert.Equal(3, lines.Count(l => l == "b:frame"));
    }

    [Fact]
    public void A_disabled_component_is_created_but_neither_enabled_nor_run_until_it_is_enabled()
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        var o = new SceneObject("x");
        // The object is active and only the component is off, which is enough for creation but not
        // for enabling.
        var j = o.AddComponent(new Journal { Lines = lines, Label = "j", Enabled = false });
        rt.Scenes.Spawn(o);
        rt.Step();
        Assert.Equal(new[] { "j:created" }, lines);

        j.Enabled = true;
        rt.Step();
        Assert.Equal(new[] { "j:created", "j:enabled", "j:first-run", "j:frame" }, lines);
    }

    [Fact]
    public void Hiding_a_parent_disables_the_children_and_showing_it_enables_them()
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        var parent = new SceneObject("parent");
        var child = parent.AddChild(new SceneObject("child"));
        child.AddComponent(new Journal { Lines = lines, Label = "c" });
        rt.Scenes.Spawn(parent);
        lines.Clear();

        parent.SetActive(false);
        // Hiding the parent leaves the child's own flag alone, which is why showing the parent
        // brings the child back. The callbacks come without a Step.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:disabled", "c:enabled" }, lines);
    }

    [Fact]
    public void Frame_callbacks_run_in_tree_order()
    {
        var rt = TestGame.Start();
        var lines = new List<string>();
        var a = new SceneObject("a");
        var a1 = a.AddChild(new SceneObject("a1"));
        var b = new SceneObject("b");
        // Components are added in the reverse of the expected order, so the result can only come
        // from the tree: parent, then its child, then the next root.
        b.AddComponent(new Journal { Lines = lines, Label = "b" });
        a1.AddComponent(new Journal { Lines = lines, Label = "a1" });
        a.AddComponent(new Journal { Lines = lines, Label = "a" });
        rt.Scenes.Spawn(a);
        rt.Scenes.Spawn(b);
        rt.Step();
        // Drops the first step, which also holds the first runs, to leave one plain frame.
        lines.Clear();
        rt.Step();
        Assert.Equal(new[] { "a:frame", "a1:frame", "b:frame" }, lines);
    }
}
