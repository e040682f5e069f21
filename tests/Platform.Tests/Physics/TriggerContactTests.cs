/*
 * Checks when touching colliders begin, persist and end their contact, and which objects are told.
 * A frame is 1/60 s and a fixed step 1/50 s, so 6 frames run 5 steps, and the first 2 frames run
 * one. Contacts are held for each pair of colliders, while the events go to the ContactLog on each
 * object. Tests often clear the list between phases, so that the next comparison sees just the
 * events of that phase.
 */
using System.Numerics;
using CuddleClinic.Platform.Physics;

namespace CuddleClinic.Platform.Tests.Physics;

public class TriggerContactTests
{
    [Fact]
    public void Overlap_begins_once_then_persists_on_every_fixed_step_for_both_objects()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var tool = TestWorld.Box(rt, "tool", 0, 0);
        // The box ends at x = 0.5, and the circle's centre is 0.3 beyond that, less than its
        // radius of 0.5, so the two overlap.
        var zone = TestWorld.Circle(rt, "zone", 0.8f, 0);
        tool.AddComponent(new ContactLog { Into = log });
        zone.AddComponent(new ContactLog { Into = log });

        rt.Frames(6); // 0.1 s at 60 fps: 5 fixed steps
        Assert.Equal(
            ["tool begin zone", "zone begin tool",
             "tool persist zone", "zone persist tool",
             "tool persist zone", "zone persist tool",
             "tool persist zone", "zone persist tool",
             "tool persist zone", "zone persist tool"],
            log);

        // Of the 50 steps the first begins the contact, which leaves 49 to persist.
        rt.Frames(54); // one game second in all: 50 steps
        Assert.Equal(1, log.Count(e => e == "tool begin zone"));
        Assert.Equal(49, log.Count(e => e == "tool persist zone"));
        Assert.Equal(49, log.Count(e => e == "zone persist tool"));
        Assert.DoesNotContain(log, e => e.Contains("end"));
    }

    [Fact]
    public void Separating_ends_the_contact_once_and_coming_back_begins_it_again()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var tool = TestWorld.Box(rt, "tool", 0, 0);
        TestWorld.Box(rt, "zone", 0.5f, 0.5f);
        tool.AddComponent(new ContactLog { Into = log });
        rt.Frames(6);

        log.Clear();
        // Six frames run 5 steps, but the end is told on the first of them and not repeated.
        tool.Position = new Vector3(3, 0, 0);
        rt.Frames(6);
        Assert.Equal(["tool end zone"], log);

        log.Clear();
        // The tool now covers x 0.5 to 1.5 and y -0.5 to 0.5, the zone 0 to 1 both ways. The two
        // frames hold one fixed step, so a begin is heard and no persist yet.
        tool.Position = new Vector3(1, 0, 0); // edges touching count as overlap
        rt.Frames(2);
        Assert.Equal(["tool begin zone"], log);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("hide object")]
    [InlineData("destroy object")]
    public void Losing_a_collider_mid_contact_ends_the_contact(string how)
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var tool = TestWorld.Box(rt, "tool", 0, 0);
        var zone = TestWorld.Box(rt, "zone", 0.2f, 0);
        tool.AddComponent(new ContactLog { Into = log });
        zone.AddComponent(new ContactLog { Into = log });
        rt.Frames(6);
        log.Clear();

        // All three ways take the zone's collider out of play, but only the first leaves its
        // object active to hear about it.
        switch (how)
        {
            case "disable collider": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "hide object": zone.SetActive(false); break;
            default: zone.Destroy(); break;
        }
        rt.Frames(6);

        // The side that lost only its collider still hears the end; a hidden or destroyed object does not.
        string[] expected = how == "disable collider" ? ["tool end zone", "zone end tool"] : ["tool end zone"];
        Assert.Equal(expected, log);
        Assert.Equal(0, rt.Triggers.ContactCount);
    }

    [Fact]
    public void Colliders_of_one_object_never_touch_but_parent_and_child_do()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var parent = TestWorld.Box(rt, "parent", 0, 0);
        parent.AddComponent(new CircleCollider { Radius = 1 });
        parent.AddComponent(new ContactLog { Into = log });
        var child = TestWorld.Circle(rt, "child", 0.1f, 0, parent: parent);
        // Two frames run a single fixed step, so the log holds begins alone. The parent is told
        // once for each pair, which is why the same line comes twice.
        rt.Frames(2);

        // The child touches both of the parent's colliders: two pairs, none within the parent.
        Assert.Equal(2, rt.Triggers.ContactCount);
        Assert.Equal(["parent begin child", "parent begin child"], log);
        Assert.True(rt.Triggers.AreTouching(child.GetComponent<Collider>()!, parent.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void Pairs_are_told_in_the_order_their_colliders_were_enabled()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        // The zone covers -2 to 2 and holds both small boxes. These are a unit apart and do not
        // touch each other, so just two pairs are told.
        var zone = TestWorld.Box(rt, "zone", 0, 0, 4, 4);
        zone.AddComponent(new ContactLog { Into = log });
        // "late" is spawned first but switched off and on again, so it counts as enabled last.
        var late = TestWorld.Box(rt, "late", -1, 0);
        TestWorld.Box(rt, "early", 1, 0);
        late.GetComponent<BoxCollider>()!.Enabled = false;
        late.GetComponent<BoxCollider>()!.Enabled = true;
        rt.Frames(2);
        Assert.Equal(["zone begin early", "zone begin late"], log);
    }

    [Fact]
    public void Listeners_may_switch_colliders_and_objects_off_in_the_middle_of_a_step()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var a = TestWorld.Box(rt, "a", 0, 0);
        var b = TestWorld.Box(rt, "b", 0.1f, 0);
        var c = TestWorld.Box(rt, "c", 0.2f, 0);
        var d = TestWorld.Box(rt, "d", 0.3f, 0);
        foreach (var o in new[] { b, c, d }) o.AddComponent(new ContactLog { Into = log });
        // On its first contact a switches c's collider off and destroys d.
        a.AddComponent(new ContactLog
        {
            OnEvent = (kind, _) =>
            {
                if (kind != "begin" || d.IsDestroyed) return;
                c.GetComponent<BoxCollider>()!.Enabled = false;
                d.Destroy();
            },
        });

        rt.Frames(2);
        Assert.Equal(0, rt.ErrorCount);
        // Only the pair that came before the change began; the pairs of c and d were dropped unheard.
        Assert.Equal(["b begin a"], log);

        log.Clear();
        rt.Frames(2); // frames 3 and 4: one fixed step each
        Assert.Equal(["b persist a", "b persist a"], log);
        // Of the six pairs among four overlapping boxes, the one of a and b is left.
        Assert.Equal(1, rt.Triggers.ContactCount);
    }

    [Fact]
    public void Collider_on_a_hidden_object_touches_nothing_until_shown()
    {
        var rt = TestWorld.Start();
        var log = new List<string>();
        var tool = TestWorld.Box(rt, "tool", 0, 0);
        tool.AddComponent(new ContactLog { Into = log });
        var zone = TestWorld.Box(rt, "zone", 0, 0);
        // Hidden before the first frame, so no step ever sees the two overlap until the zone is
        // shown again.
        zone.SetActive(false);
        rt.Frames(6);
        Assert.Empty(log);

        zone.SetActive(true);
        rt.Frames(2);
        Assert.Equal(["tool begin zone"], log);
    }

    [Fact]
    public void A_crowd_of_colliders_all_touch_each_other_and_part_cleanly()
    {
        var rt = TestWorld.Start();
        var logs = new List<ContactLog>();
        for (var i = 0; i < 100; i++)
        {
            // Boxes shift right and circles grow up by at most 0.1, far less than their half size
            // of 0.5, so each of the 100 overlaps the other 99.
            var o = i % 2 == 0 ? TestWorld.Box(rt, "o" + i, i * 0.001f, 0) : TestWorld.Circle(rt, "o" + i, 0, i * 0.001f);
            logs.Add(o.AddComponent(new ContactLog()));
        }
        rt.Frames(2);
        Assert.Equal(100 * 99 / 2, rt.Triggers.ContactCount);
        Assert.All(logs, l => Assert.Equal(99, l.Count("begin")));

        // Half of them leave: each stayer sees 50 ends and keeps 49 partners.
        for (var i = 0; i < 50; i++) logs[i].GameObject.Position = new System.Numerics.Vector3(50, 0, 0);
        // This third frame runs exactly one fixed step, so a stayer hears one round of events: 50
        // ends and 49 persists.
        rt.Frames(1);
        Assert.All(logs.Skip(50), l => Assert.Equal(50, l.Count("end")));
        Assert.Equal(2 * (50 * 49 / 2), rt.Triggers.ContactCount);
        Assert.All(logs.Skip(50), l => Assert.Equal(49, l.Count("persist")));
    }
}
