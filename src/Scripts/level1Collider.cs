using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// On each tool (or the tool's working tip): turns its contact with a zone of the pet into a step of
/// the activity. Placing steps answer the first physics step of a contact, rubbing steps every
/// physics step while it lasts; the end of a contact does nothing, so leaving a zone halfway keeps
/// the bar where it was.
/// </summary>
/// <remarks>
/// Every row whose two conditions hold is applied, in table order; a matched row hides the hand
/// indicator and then calls the controller.
/// </remarks>
public sealed class level1Collider : Component, IContactListener
{
    private static readonly Rule[] Begins =
    [
        new(Name("thermoMeter"), Name("thermoDummy"), "thermoMoveFun", (c, _, _) => c.thermoMoveFun()),
        new(Name("bp"), Name("bpCollider"), "bpMoveFun", (c, _, _) => c.bpMoveFun()),
        new(Name("strip"), Name("stripP"), "stripApplyFun", (c, _, _) => c.stripApplyFun()),
        new(Name("spoon"), Name("dummyMouth"), "spoonMoveFun", (c, _, _) => c.spoonMoveFun()),
        new(Name("tab"), Name("dummyMouth"), "tabMoveFun", (c, _, _) => c.tabMoveFun()),
        new(Name("glass"), Name("dummyMouth"), "glassMoveFun", (c, _, _) => c.glassMoveFun()),
        new(Name("oxygenMask"), Name("maskCollider"), "maskPlaceOnMouth", (c, _, _) => c.maskPlaceOnMouth()),
        new(Tag("Finish"), Name("nail"), "pickNail", (c, own, other) => c.pickNail(own, other)),
        new(Tag("Done"), Name("plate"), "putNail", (c, own, other) => c.putNail(own, other)),
        new(Name("magnifierM"), Name("waterM"), "magnifierMoveFun", (c, _, _) => c.magnifierMoveFun()),
        new(Name("tube"), Name("brush"), "pasteDropFun", (c, _, _) => c.pasteDropFun()),
        new(Name("spoon2"), Name("dummyMouth"), "spoon2MoveFun", (c, _, _) => c.spoon2MoveFun()),
        new(Name("cap"), Name("feeder"), "capMoveFun", (c, _, _) => c.capMoveFun()),
        new(Name("feeder2"), Name("dummyMouth"), "feeder2MoveFun", (c, _, _) => c.feeder2MoveFun()),
        new(Tag("band"), Name("dummyMouth"), "fruitEatFn", (c, own, _) => c.fruitEatFn(own)),
        new(Name("glass2"), Name("dummyMouth"), "glass2MoveFun", (c, _, _) => c.glass2MoveFun()),
        new(Name("shampooCollider"), Tag("mask"), "shampooApply", (c, _, other) => c.shampooApply(other)),
        new(Name("toy"), Name("tub"), "toyPlace", (c, own, _) => c.toyPlace(own)),
    ];

    private static readonly Rule[] Persists =
    [
        new(Name("tissue"), Name("dummyNose"), "tissueRub", (c, _, other) => c.tissueRub(other)),
        new(Name("stethoScope"), Name("stethoCollider"), "stethoRub", (c, _, other) => c.stethoRub(other)),
        new(Name("xRay"), Name("xrayDummy"), "xRayrub", (c, _, other) => c.xRayrub(other)),
        new(Name("eyeDroper"), Name("dummyEye"), "eyeDroperRub", (c, _, other) => c.eyeDroperRub(other)),
        new(Name("syrup"), Name("spoon"), "syrupMoveFun", (c, _, other) => c.syrupMoveFun(other)),
        new(Name("dirtCollider"), Tag("Finish"), "DirtRemove", (c, _, other) => c.DirtRemove(other)),
        new(Name("sprayT"), Name("dustTongue"), "sprayTRub", (c, _, _) => c.sprayTRub()),
        new(Name("pipeM"), Name("waterM"), "RubPipeM", (c, _, other) => c.RubPipeM(other)),
        new(Name("hCollider"), Name("teethB"), "whiteRemove", (c, _, _) => c.whiteRemove()),
        new(Name("gun"), Name("teethB"), "gunMoveFun", (c, _, _) => c.gunMoveFun()),
        new(Name("wCollider"), Name("teethB"), "fillTeeth", (c, _, _) => c.fillTeeth()),
        new(Name("brush"), Name("yellow"), "brushRubTeeth", (c, _, other) => c.brushRubTeeth(other)),
        new(Name("shiner"), Name("yellow"), "shinerTRub", (c, _, _) => c.shinerTRub()),
        new(Name("milk"), Name("feeder"), "milkPourFun", (c, _, _) => c.milkPourFun()),
        new(Name("sugar"), Name("feeder"), "sugarPourFun", (c, _, _) => c.sugarPourFun()),
        new(Name("towel"), Name("headCollider"), "towelRub", (c, _, _) => c.towelRub()),
        new(Name("dryer"), Name("headCollider"), "dryerRub", (c, _, _) => c.dryerRub()),
        new(Name("comb"), Name("headCollider"), "combRub", (c, _, _) => c.combRub()),
        new(Name("spray"), Name("headCollider"), "sprayRub", (c, _, _) => c.sprayRub()),
    ];

    public void OnContactBegin(SceneObject other) => Dispatch(Begins, other);

    public void OnContactPersist(SceneObject other) => Dispatch(Persists, other);

    public void OnContactEnd(SceneObject other)
    {
    }

    private void Dispatch(Rule[] table, SceneObject other)
    {
        var c = level1.Instance;
        if (c == null) return;
        var own = GameObject;
        // The names and tags as the contact found them: an operation that retags the tip (the
        // plucker's) must not make a later row of the same contact match.
        var seen = new Seen(own.Name, own.Tag, other.Name, other.Tag);
        foreach (var rule in table)
        {
            if (!rule.Own.Holds(seen.OwnName, seen.OwnTag) || !rule.Other.Holds(seen.OtherName, seen.OtherTag)) continue;
            c.handIndi.Hide();
            Runtime.Trace.Call(rule.Operation);
            rule.Call(c, own, other);
        }
    }

    private static Match Name(string name) => new(false, name);

    private static Match Tag(string tag) => new(true, tag);

    private readonly record struct Match(bool ByTag, string Value)
    {
        public bool Holds(string name, string tag) => (ByTag ? tag : name) == Value;
    }

    private readonly record struct Seen(string OwnName, string OwnTag, string OtherName, string OtherTag);

    private sealed record Rule(Match Own, Match Other, string Operation, Action<level1, SceneObject, SceneObject> Call);
}
