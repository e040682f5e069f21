/*
 * Compares LiveComponents<Journal>() with a full walk over the objects after each of a series of
 * changes to the tree. The changes build on one another, so their order in the array matters. Each
 * is checked at once and again after a Step, to catch a list that is right only at one of the two
 * moments.
 */
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Core;

public class LiveComponentsTests
{
    // What a walk over every live object finds: the list must always agree with it.
    private static List<Journal> Walked(GameRuntime rt)
    {
        var found = new List<Journal>();
        rt.ForEachObject(o =>
        {
            foreach (var c in o.Components)
                if (c is Journal j) found.Add(j);
        });
        return found;
    }

    [Fact]
    public void The_list_follows_the_tree_through_every_kind_of_change()
    {
        var rt = TestGame.Start();
        var a = rt.Scenes.Spawn(new SceneObject("a"));
        a.AddComponent(new Journal { Label = "a" });
        var b = rt.Scenes.Spawn(new SceneObject("b"));
        var b1 = b.AddChild(new SceneObject("b1"));
        b1.AddComponent(new Journal { Label = "b1" });
        var hidden = a.AddChild(new SceneObject("hidden"));
        hidden.AddComponent(new Journal { Label = "hidden" });
        hidden.SetActive(false);
        // The only object marked to outlive its scene, so its journal is the one left after the
        // last change.
        var kept = rt.Scenes.Spawn(new SceneObject("kept") { KeepAcrossScenes = true });
        kept.AddComponent(new Journal { Label = "kept" });
        Assert.Equal(Walked(rt), rt.LiveComponents<Journal>());

        // b1 moves under a before b is destroyed, so its journal outlives b, while the one on
        // "late" goes with b.
        var changes = new (string What, Action Change)[]
        {
            ("a component added to a live object", () => b.AddComponent(new Journal { Label = "b" })),
            ("reparented", () => b1.SetParent(a)),
            ("an object built outside joins", () =>
            {
                var late = new SceneObject("late");
                late.AddComponent(new Journal { Label = "late" });
                late.SetParent(b);
            }),
            ("a component removed", () => a.RemoveComponent(a.GetComponent<Journal>()!)),
            ("destroyed", () => b.Destroy()),
            ("a new scene", () => { rt.Scenes.Register("next", _ => { }); rt.Scenes.LoadNow("next"); }),
        };
        foreach (var (what, change) in changes)
        {
            // Asks for the list before the change, so that one kept from then would show up as
            // stale.
            _ = rt.LiveComponents<Journal>();
            change();
            // SequenceEqual checks the order as well as the members; the text names the change
            // that broke it.
            Assert.True(Walked(rt).SequenceEqual(rt.LiveComponents<Journal>()), what);
            rt.Step();
            Assert.True(Walked(rt).SequenceEqual(rt.LiveComponents<Journal>()), what + ", a frame later");
        }
        Assert.Equal(["kept"], rt.LiveComponents<Journal>().Select(j => j.Label));
    }
}
