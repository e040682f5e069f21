/*
 * Drives level1Collider, the component on one object that picks a controller operation when that
 * object touches another, going by the names or tags of both and by whether the contact begins or
 * persists. Most tests call the contact handlers directly, so no physics is involved; the last
 * lets overlapping box colliders raise the events. Fixture supplies the scene, the controller and
 * the hand, and its Calls list keeps growing through a test, so later assertions name the earlier
 * operations too.
 */
using System.Numerics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

public class ContactTests
{
    /// <summary>"name" or "#tag" for each side, and the operation the contact must call.</summary>
    public static TheoryData<string, string, string, string> Rows => new()
    {
        { "begin", "thermoMeter", "thermoDummy", "thermoMoveFun" },
        { "begin", "bp", "bpCollider", "bpMoveFun" },
        { "begin", "strip", "stripP", "stripApplyFun" },
        { "begin", "spoon", "dummyMouth", "spoonMoveFun" },
        { "begin", "tab", "dummyMouth", "tabMoveFun" },
        { "begin", "glass", "dummyMouth", "glassMoveFun" },
        { "begin", "oxygenMask", "maskCollider", "maskPlaceOnMouth" },
        { "begin", "#Finish", "nail", "pickNail" },
        { "begin", "#Done", "plate", "putNail" },
        { "begin", "magnifierM", "waterM", "magnifierMoveFun" },
        { "begin", "tube", "brush", "pasteDropFun" },
        { "begin", "spoon2", "dummyMouth", "spoon2MoveFun" },
        { "begin", "cap", "feeder", "capMoveFun" },
        { "begin", "feeder2", "dummyMouth", "feeder2MoveFun" },
        { "begin", "#band", "dummyMouth", "fruitEatFn" },
        { "begin", "glass2", "dummyMouth", "glass2MoveFun" },
        { "begin", "shampooCollider", "#mask", "shampooApply" },
        { "begin", "toy", "tub", "toyPlace" },
        { "persist", "tissue", "dummyNose", "tissueRub" },
        { "persist", "stethoScope", "stethoCollider", "stethoRub" },
        { "persist", "xRay", "xrayDummy", "xRayrub" },
        { "persist", "eyeDroper", "dummyEye", "eyeDroperRub" },
        { "persist", "syrup", "spoon", "syrupMoveFun" },
        { "persist", "dirtCollider", "#Finish", "DirtRemove" },
        { "persist", "sprayT", "dustTongue", "sprayTRub" },
        { "persist", "pipeM", "waterM", "RubPipeM" },
        { "persist", "hCollider", "teethB", "whiteRemove" },
        { "persist", "gun", "teethB", "gunMoveFun" },
        { "persist", "wCollider", "teethB", "fillTeeth" },
        { "persist", "brush", "yellow", "brushRubTeeth" },
        { "persist", "shiner", "yellow", "shinerTRub" },
        { "persist", "milk", "feeder", "milkPourFun" },
        { "persist", "sugar", "feeder", "sugarPourFun" },
        { "persist", "towel", "headCollider", "towelRub" },
        { "persist", "dryer", "headCollider", "dryerRub" },
        { "persist", "comb", "headCollider", "combRub" },
        { "persist", "spray", "headCollider", "sprayRub" },
    };

    /// <summary>
    /// The leading '#' is stripped and the rest becomes the tag: "#Finish" gives an object named
    /// "tagged" with tag "Finish", so such a row can match by tag alone. Without '#', the text
    /// becomes the object's name.
    /// </summary>
    private static SceneObject Named(string nameOrTag)
    {
        if (!nameOrTag.StartsWith('#')) return Fixture.Obj(nameOrTag);
        return new SceneObject("tagged") { Tag = nameOrTag[1..] };
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_pair_calls_its_operation_on_its_own_event_only_and_hides_the_hand(
        string kind, string own, string other, string operation)
    {
        // Both are assigned inside the build callback, which runs during Fixture.Start, hence the
        // null-forgiving marks afterwards.
        SceneObject? a = null, b = null;
        using var f = Fixture.Start(build: fx =>
        {
            a = fx.Add(Named(own));
            // The component goes on the row's first object and the second stays plain, so the
            // order within a row matters: swapping the two would test another pair.
            a.AddComponent(new level1Collider());
            b = fx.Add(Named(other));
        });
        var contact = a!.GetComponent<level1Collider>()!;
        void Send(string k)
        {
            if (k == "begin") contact.OnContactBegin(b!);
            else contact.OnContactPersist(b!);
        }

        // The other event, and the end of the contact, call nothing and leave the hand alone.
        f.Hand.Show();
        // The wrong event goes first, while the call list is still empty; a "begin" row gets a
        // persist here. Showing the hand beforehand is what gives the check that it stays visible
        // its meaning.
        Send(kind == "begin" ? "persist" : "begin");
        contact.OnContactEnd(b!);
        Assert.Empty(f.Calls());
        Assert.True(f.Hand.ActiveSelf);

        Send(kind);
        Assert.Equal([operation], f.Calls());
        Assert.False(f.Hand.ActiveSelf);

        // Persisting rows hide the hand again on every step. Some operations retag what they touched (the
        // plucker's tip, a scraped piece of dirt); tagged back, the pair matches its row again.
        a!.Tag = Named(own).Tag;
        // Named builds a throwaway object just to read the tag a fresh one would have, which for a
        // row given by name is the default tag.
        b!.Tag = Named(other).Tag;
        f.Hand.Show();
        Send(kind);
        Assert.False(f.Hand.ActiveSelf);
        Assert.Equal([operation, operation], f.Calls());
        Assert.Equal(0, f.Rt.ErrorCount);
    }

    /// <summary>
    /// Covers three near misses of the tissue and dummyNose row: wrong case on the object's own
    /// name, wrong case on the other's name, and the right word given as a tag where the row wants
    /// a name.
    /// </summary>
    [Fact]
    public void Names_and_tags_are_compared_exactly()
    {
        SceneObject? tool = null;
        using var f = Fixture.Start(build: fx =>
        {
            tool = fx.Add(Fixture.Obj("Tissue"));
            tool.AddComponent(new level1Collider());
        });
        var contact = tool!.GetComponent<level1Collider>()!;
        contact.OnContactPersist(Fixture.Obj("dummyNose"));
        // With its own name now right, the two contacts that follow can fail to match just because
        // of the other side.
        tool.Name = "tissue";
        contact.OnContactPersist(Fixture.Obj("dummynose"));
        contact.OnContactPersist(new SceneObject("x") { Tag = "dummyNose" });
        Assert.Empty(f.Calls());
    }

    /// <summary>
    /// The tip's tag acts as its state. Tagged "Finish" it answers to a nail and ignores the plate;
    /// tagged "Done" it answers to the plate and ignores a nail.
    /// </summary>
    [Fact]
    public void The_plucker_tip_picks_while_empty_and_lays_down_once_it_holds_a_splinter()
    {
        SceneObject? tip = null;
        using var f = Fixture.Start(build: fx =>
        {
            tip = fx.Add(Fixture.Obj("tip"));
            tip.Tag = "Finish";
            tip.AddComponent(new level1Collider());
        });
        var contact = tip!.GetComponent<level1Collider>()!;
        var nail = Fixture.Obj("nail");
        var plate = Fixture.Obj("plate");

        contact.OnContactBegin(plate);
        contact.OnContactBegin(nail);
        Assert.Equal(["pickNail"], f.Calls());

        // Set by hand, so the second half does not depend on when the pick operation retags the
        // tip.
        tip.Tag = "Done";
        // A new nail is used so that the silence comes from the tip's tag and not from anything
        // pickNail did to the first one.
        contact.OnContactBegin(Fixture.Obj("nail"));
        contact.OnContactBegin(plate);
        Assert.Equal(["pickNail", "putNail"], f.Calls());
    }

    [Fact]
    public void Without_a_controller_a_contact_does_nothing()
    {
        SceneObject? tool = null;
        using var f = Fixture.Start(build: fx =>
        {
            tool = fx.Add(Fixture.Obj("tissue"));
            tool.AddComponent(new level1Collider());
        });
        // The tool outlives the controller here. The contact would match a row, so an empty call
        // list with no errors shows that the missing controller is tolerated.
        f.Controller.Destroy();
        tool!.GetComponent<level1Collider>()!.OnContactPersist(Fixture.Obj("dummyNose"));
        Assert.Empty(f.Calls());
        Assert.Equal(0, f.Rt.ErrorCount);
    }

    [Fact]
    public void Through_the_trigger_world_a_placing_contact_calls_once_and_a_rubbing_one_every_step()
    {
        // Each pair sits 0.2 apart with boxes 1 wide, so the two overlap from the start, while the
        // pairs are about 20 apart and cannot touch each other.
        using var f = Fixture.Start(build: fx =>
        {
            var thermo = fx.Add(Fixture.Obj("thermoMeter", 10, 0));
            thermo.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
            thermo.AddComponent(new level1Collider());
            var dummy = fx.Add(Fixture.Obj("thermoDummy", 10.2f, 0));
            dummy.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });

            var tissue = fx.Add(Fixture.Obj("tissue", -10, 0));
            tissue.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
            tissue.AddComponent(new level1Collider());
            var nose = fx.Add(Fixture.Obj("dummyNose", -10.2f, 0));
            nose.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
        });
        // One game second: 50 physics steps, the first of them the contact's beginning.
        f.Frames(60);
        var calls = f.Calls();
        // The overlap lasts the whole second, yet a begin row is called once, since the event is
        // raised on entering and not on staying.
        Assert.Equal(1, calls.Count(c => c == "thermoMoveFun"));
        // With the first of 50 steps spent on the beginning, 49 persisting steps are expected; the
        // range allows one either way for how the first frames line up with the physics steps.
        Assert.InRange(calls.Count(c => c == "tissueRub"), 48, 50);
        var before = calls.Count(c => c == "tissueRub");
        f.Frames(60);
        // By now the contact is well under way, so the next 60 frames must add exactly 50 calls,
        // one for each physics step.
        Assert.Equal(before + 50, f.Calls().Count(c => c == "tissueRub"));
        Assert.Equal(1, f.Calls().Count(c => c == "thermoMoveFun"));
    }
}
