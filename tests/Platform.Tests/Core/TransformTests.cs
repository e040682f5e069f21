using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_the_parents_move_turn_and_scale()
    {
        var parent = new SceneObject("p") { LocalPosition = new(1, 2, 0), LocalScale = new(2, 2, 1), LocalEulerAngles = new(0, 0, 90) };
        var child = parent.AddChild(new SceneObject("c") { LocalPosition = new(1, 0, 0) });
        Near(new Vector3(1, 4, 0), child.Position);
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
        Assert.Null(rt.Find("Tray/tissue"));
        Assert.Null(rt.Find("nothing"));
    }
}
