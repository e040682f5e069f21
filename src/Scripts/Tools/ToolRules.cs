/*
 * Maps tools to rows of data and small lambdas, so that callers look a tool up here and need no
 * branch of their own for it. Rows is built once, at type initialisation, and BeginContacts and
 * PersistContacts are flattened from it. RowOf finds a row from the tool object, while ZoneOf
 * searches the contact rows for what a collider has to touch. The lambdas capture no scene object:
 * they are handed the level1 controller and the tool, and read the controller's fields when they
 * run. Contact lambdas forward to the step operations of level1.
 */
using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// The one table of what every tool of the four activities does: its press, its release and the
/// contacts it makes with the pet. <see cref="level1DragTool"/> applies the press and release rows,
/// <see cref="level1Collider"/> the contact rows; the autoplay bot and the play aids read the same
/// rows to know where a tool goes and how it is used.
/// </summary>
/// <remarks>
/// Tools are known by their object's exact name, fruit by the tag "band". Every row that matches an
/// object applies, in table order; for the content at most one does.
/// </remarks>
public static class ToolRules
{
    /// <summary>
    /// Static fields initialise in textual order, and Rows copies this offset and HeadHand while it
    /// is being built. Both must stay above Rows; declared below it, they would still be (0, 0) at
    /// that moment.
    /// </summary>
    private static readonly Vector2 MouthHand = new(-0.5f, 0.9f);
    /// <summary>
    /// Shared by the bath rows that point the hand at headCollider and by the toy row, which points
    /// at the tub, so a change here moves the hand for all of them.
    /// </summary>
    private static readonly Vector2 HeadHand = new(0, 0.2f);

    /// <summary>
    /// Order matters: RowOf and ZoneOf return the first match, and the two contact lists keep this
    /// order. A new row whose name or tag also fits an earlier row would be hidden from both
    /// lookups.
    /// </summary>
    public static readonly IReadOnlyList<ToolRow> Rows =
    [
        // ------------------------------------------------------------------ check-up, "level2"
        new()
        {
            // Pulser picks the tissue's parent, not the tissue. The press turns on the tissue's
            // own sprite and the release leaves it on, so the tissue stays visible after the first
            // press.
            Tool = ObjectMatch.Name("tissue"), Scene = "level2", Kind = ToolKind.Rubbed,
            HandTarget = c => c.dummmyNose, HandOffset = new(-0.8f, 0.5f), Zone = c => c.dummmyNose,
            Pulser = (_, me) => me.Parent,
            OnPress = (_, me) => me.SetSpriteVisible(true),
            // The rub sound is the sound of rubbing: it stops with the finger, not only when the nose is clean.
            OnRelease = (c, _) => c.rubSound?.Stop(),
            Contacts = [Persist("tissue", "dummyNose", "tissueRub", (c, _, other) => c.tissueRub(other))],
        },
        new()
        {
            Tool = ObjectMatch.Name("thermoMeter"), Scene = "level2", Kind = ToolKind.Placed,
            HandTarget = c => c.thermoDummy, HandOffset = new(-0.3f, 1f), Zone = c => c.thermoDummy,
            Contacts = [Begin("thermoMeter", "thermoDummy", "thermoMoveFun", (c, _, _) => c.thermoMoveFun())],
        },
        new()
        {
            Tool = ObjectMatch.Name("bp"), Scene = "level2", Kind = ToolKind.Placed,
            HandTarget = c => c.bpCollider, HandOffset = new(0, 1f), Zone = c => c.bpCollider,
            ZoneStaysOn = true, Pulser = (c, _) => c.bp,
            OnRelease = (c, _) => c.handIndi.StopClip(),
            Contacts = [Begin("bp", "bpCollider", "bpMoveFun", (c, _, _) => c.bpMoveFun())],
        },
        Held("bp2", "level2", showsHand: false,
            new(nameof(level1.bpWorkingFun), (c, _) => c.bpWorkingFun()),
            new(nameof(level1.bpWorkingFunStop), (c, _) => c.bpWorkingFunStop())),
        new()
        {
            Tool = ObjectMatch.Name("stethoScope"), Scene = "level2", Kind = ToolKind.Rubbed,
            HandTarget = c => c.stethoCollider, HandOffset = new(-1f, 1f), Zone = c => c.stethoCollider,
            LocalLimits = (new(-1.56f, 0.93f), new(0.79f, 1.93f)),
            OnRelease = (c, _) =>
            {
                // A missing sound is tolerated here through the null check, but tableItems is used
                // without one and has to be set whenever this tool can be released.
                c.stethoSound?.Stop();
                c.tableItems.StopClip();
            },
            Contacts = [Persist("stethoScope", "stethoCollider", "stethoRub", (c, _, other) => c.stethoRub(other))],
        },
        new()
        {
            Tool = ObjectMatch.Name("xRay"), Scene = "level2", Kind = ToolKind.Rubbed,
            HandTarget = c => c.xrayDummy, HandOffset = new(-1f, 1f), Zone = c => c.xrayDummy,
            OnRelease = (c, _) => c.thermoSound?.Stop(),
            Contacts = [Persist("xRay", "xrayDummy", "xRayrub", (c, _, other) => c.xRayrub(other))],
        },
        new()
        {
            Tool = ObjectMatch.Name("strip"), Scene = "level2", Kind = ToolKind.Placed,
            HandTarget = c => c.stripP, HandOffset = new(-1f, 1f), Zone = c => c.stripP,
            Contacts = [Begin("strip", "stripP", "stripApplyFun", (c, _, _) => c.stripApplyFun())],
        },
        new()
        {
            Tool = ObjectMatch.Name("eyeDroper"), Scene = "level2", Kind = ToolKind.Rubbed,
            HandTarget = c => c.dummyEye, HandOffset = new(-1f, 1f), Zone = c => c.dummyEye,
            OnRelease = (c, me) =>
            {
                // The release has to end everything a rub may have running, since the finger can
                // lift in the middle of a contact.
                c.dropSound?.Stop();
                me.Child(0).StopEmitter();
                // This row has no press action, so turn 0 is set whatever angle the dropper has
                // when it is let go.
                me.SetTurn(0);
            },
            Contacts = [Persist("eyeDroper", "dummyEye", "eyeDroperRub", (c, _, other) => c.eyeDroperRub(other))],
        },
        new()
        {
            Tool = ObjectMatch.Name("syrup"), Scene = "level2", Kind = ToolKind.Rubbed,
            HandTarget = c => c.spoon, HandOffset = new(0.2f, 1f), Zone = c => c.spoon,
            OnPress = (_, me) => me.SetTurn(-65),
            OnRelease = (c, me) =>
            {
                // Pairs with the press, which tips the bottle to -65: the release brings it back
                // to 0 and ends the pouring sound and the emitter on child 0.
                c.syrupSound?.Stop();
                me.SetTurn(0);
                me.Child(0).StopEmitter();
            },
            Contacts = [Persist("syrup", "spoon", "syrupMoveFun", (c, _, other) => c.syrupMoveFun(other))],
        },
        ToMouth("spoon", "level2", new(-0.3f, 0.7f), 0, "spoonMoveFun", c => c.spoonMoveFun()),
        ToMouth("tab", "level2", new(-0.3f, 0.7f), 0, "tabMoveFun", c => c.tabMoveFun()),
        ToMouth("glass", "level2", new(-0.3f, 0.7f), 0, "glassMoveFun", c => c.glassMoveFun()),
        new()
        {
            Tool = ObjectMatch.Name("oxygenMask"), Scene = "level2", Kind = ToolKind.Placed,
            HandTarget = c => c.maskCollider, HandOffset = new(-1f, 1f), Zone = c => c.maskCollider,
            Contacts = [Begin("oxygenMask", "maskCollider", "maskPlaceOnMouth", (c, _, _) => c.maskPlaceOnMouth())],
        },
        Held("oxyBtn", "level2", showsHand: true,
            new(nameof(level1.maskWorking), (c, _) => c.maskWorking()),
            new(nameof(level1.maskWorkingStop), (c, _) => c.maskWorkingStop())),

        // ------------------------------------------------------------------ dental care, "level1"
        new()
        {
            Tool = ObjectMatch.Name("dirtRemover"), Scene = "level1", Kind = ToolKind.Rubbed,
            WorkingChild = 0,
            OnPress = (c, _) => c.handIndi.Hide(),
            OnRelease = (c, me) =>
            {
                // Child order is part of this tool's contract: child 0 is the working collider
                // (WorkingChild = 0) and child 1 carries the emitter. Swapping them in the scene
                // would stop the wrong object.
                c.dirtRemoverSound?.Stop();
                me.Child(1).StopEmitter();
            },
            Contacts = [Persist("dirtCollider", ObjectMatch.Tag("Finish"), "DirtRemove", (c, _, other) => c.DirtRemove(other))],
        },
        new()
        {
            // The tip is tagged "Finish" while empty and "Done" while it holds a splinter, so the
            // same tool first picks and then lays down. The press switches the tip on and the release
            // leaves it on; the steps switch it off.
            Tool = ObjectMatch.Name("plucker"), Scene = "level1", Kind = ToolKind.Placed,
            PulseOffOnPress = false,
            OnPress = (c, me) =>
            {
                // Runs on each press because the target depends on isNailPicked, which can differ
                // from one drag to the next; a fixed HandTarget could not express that.
                PluckerHand(c);
                me.Child(0).SetBoxCollider(true);
                // Only the first child of nails gets its collider switched on, so the splinters
                // are offered one at a time, and the same one that PluckerHand points at.
                c.nails.Child(0).SetBoxCollider(true);
                me.SetTurn(0);
                // The plucker is held at 1.1 times its size and the release sets it back to 1.
                me.SetLocalScale(new Vector3(1.1f, 1.1f, 1.1f));
            },
            OnRelease = (c, me) =>
            {
                // Closes what the press opened on the splinter side only. With its collider off,
                // the splinter cannot be picked while nobody holds the plucker.
                c.nails.Child(0).SetBoxCollider(false);
                me.SetLocalScale(Vector3.One);
            },
            Contacts =
            [
                Begin(ObjectMatch.Tag("Finish"), ObjectMatch.Name("nail"), "pickNail", (c, own, other) => c.pickNail(own, other)),
                Begin(ObjectMatch.Tag("Done"), ObjectMatch.Name("plate"), "putNail", (c, own, other) => c.putNail(own, other)),
            ],
        },
        new()
        {
            Tool = ObjectMatch.Name("sprayT"), Scene = "level1", Kind = ToolKind.Rubbed,
            HandTarget = c => c.dustTongue, HandOffset = new(-0.4f, 0.3f), Zone = c => c.dustTongue,
            OnRelease = (c, me) =>
            {
                // Child 0 must be the emitter and child 1 the object that is hidden on release;
                // the shiner, gun and spray rows rely on the same layout.
                c.spraySound?.Stop();
                me.Child(0).StopEmitter();
                me.Child(1).Hide();
            },
            Contacts = [Persist("sprayT", "dustTongue", "sprayTRub", (c, _, _) => c.sprayTRub())],
        },
        new()
        {
            Tool = ObjectMatch.Name("pipeM"), Scene = "level1", Kind = ToolKind.Rubbed,
            HandTarget = c => c.waterM, HandOffset = new(-0.3f, 0.8f), Zone = c => c.waterM,
            OnPress = (_, me) => me.SetLocalScale(new Vector3(1.1f, 1.1f, 0)),
            OnRelease = (c, me) =>
            {
                // The press scaled the pipe to (1.1, 1.1, 0). Resetting to Vector3.One restores z
                // as well as x and y, so z is 0 only during the hold.
                c.showerSound?.Stop();
                me.Child(0).StopEmitter();
                me.SetLocalScale(Vector3.One);
            },
            Contacts = [Persist("pipeM", "waterM", "RubPipeM", (c, _, other) => c.RubPipeM(other))],
        },
        new()
        {
            Tool = ObjectMatch.Name("magnifierM"), Scene = "level1", Kind = ToolKind.Placed,
            HandTarget = c => c.waterM, HandOffset = new(-0.3f, 0.8f), Zone = c => c.waterM,
            Contacts = [Begin("magnifierM", "waterM", "magnifierMoveFun", (c, _, _) => c.magnifierMoveFun())],
        },
        OnTeeth("toolH", "hCollider", "whiteRemove", c => c.whiteRemove()),
        OnTeeth("toolW", "wCollider", "fillTeeth", c => c.fillTeeth()),
        new()
        {
            Tool = ObjectMatch.Name("gun"), Scene = "level1", Kind = ToolKind.Rubbed,
            HandTarget = c => c.teethB, HandOffset = new(-0.3f, 0.8f), Zone = c => c.teethB,
            OnRelease = (c, me) =>
            {
                // This is the same sound field that the dirtRemover, toolH and toolW rows stop, so
                // these tools share one sound.
                c.dirtRemoverSound?.Stop();
                c.germParticle?.Stop();
                me.Child(0).StopEmitter();
                me.Child(1).Hide();
                // Germs are hidden on release whether or not the teeth were finished. ToArray
                // takes a snapshot of the children, so the loop does not depend on the live list
                // staying unchanged while they are hidden.
                if (c.germsM != null)
                    foreach (var germ in c.germsM.Children.ToArray()) germ.Hide();
            },
            Contacts = [Persist("gun", "teethB", "gunMoveFun", (c, _, _) => c.gunMoveFun())],
        },
        new()
        {
            Tool = ObjectMatch.Name("tube"), Scene = "level1", Kind = ToolKind.Placed,
            HandTarget = c => c.brush, HandOffset = new(-1f, 1f), Zone = c => c.brush,
            Contacts = [Begin("tube", "brush", "pasteDropFun", (c, _, _) => c.pasteDropFun())],
        },
        new()
        {
            Tool = ObjectMatch.Name("brush"), Scene = "level1", Kind = ToolKind.Rubbed,
            HandTarget = c => c.yellow.Child(0), HandOffset = new(0, 1f), Zone = c => c.yellow,
            OnPress = (_, me) =>
            {
                // Turn and scale are set to the same values on press and release, so the brush
                // starts and ends each drag in one known pose.
                me.SetTurn(0);
                me.SetLocalScale(new Vector3(1f, 1f, 0));
                me.Child(0).Show();
                me.Child(1).Show();
                // The brush is drawn by its two children while held, so only its own sprite is
                // switched off. The release reverses all three switches; leaving one out would
                // show both pictures or none.
                me.SetSpriteVisible(false);
            },
            OnRelease = (c, me) =>
            {
                // Mirror of the press: any picture change added there needs its opposite here, or
                // it will outlast the drag.
                me.SetTurn(0);
                me.SetLocalScale(new Vector3(1f, 1f, 0));
                c.rubSoundTeeth?.Stop();
                c.teethBubbles?.Stop();
                me.Child(0).Hide();
                me.Child(1).Hide();
                me.SetSpriteVisible(true);
            },
            Contacts = [Persist("brush", "yellow", "brushRubTeeth", (c, _, other) => c.brushRubTeeth(other))],
        },
        new()
        {
            Tool = ObjectMatch.Name("shiner"), Scene = "level1", Kind = ToolKind.Rubbed,
            HandTarget = c => c.yellow, HandOffset = new(-0.4f, 0.3f), Zone = c => c.yellow,
            OnRelease = (c, me) =>
            {
                // Uses the same spraySound field as the sprayT and spray rows.
                c.spraySound?.Stop();
                me.Child(0).StopEmitter();
                me.Child(1).Hide();
                // shinerParticle belongs to the controller, not to the tool's children, so
                // stopping child 0 does not cover it. The spray row stops the same field.
                c.shinerParticle?.Stop();
            },
            Contacts = [Persist("shiner", "yellow", "shinerTRub", (c, _, _) => c.shinerTRub())],
        },

        // ------------------------------------------------------------------ feeding, "level4"
        Pressed("foodBtn", "level4", new(nameof(level1.foodBtnClick), (c, me) => c.foodBtnClick(me))),
        ToMouth("spoon2", "level4", MouthHand, -50, "spoon2MoveFun", c => c.spoon2MoveFun()),
        ToMouth("feeder2", "level4", MouthHand, -50, "feeder2MoveFun", c => c.feeder2MoveFun()),
        ToMouth("glass2", "level4", MouthHand, -50, "glass2MoveFun", c => c.glass2MoveFun()),
        new()
        {
            Tool = ObjectMatch.Name("milk"), Scene = "level4", Kind = ToolKind.Rubbed,
            HandTarget = c => c.feeder, HandOffset = new(-0.2f, 1.8f), HandTurn = -50, Zone = c => c.feeder,
            OnPress = (_, me) => me.SetTurn(65),
            OnRelease = (c, me) =>
            {
                // Undoes the press, which tipped the milk to 65. HandTurn = -50 concerns the hand
                // and is separate from this turn.
                me.SetTurn(0);
                me.Child(0).StopEmitter();
                c.syrupSound?.Stop();
            },
            Contacts = [Persist("milk", "feeder", "milkPourFun", (c, _, _) => c.milkPourFun())],
        },
        new()
        {
            Tool = ObjectMatch.Name("sugar"), Scene = "level4", Kind = ToolKind.Rubbed,
            HandTarget = c => c.feeder, HandOffset = new(-0.2f, 1.8f), HandTurn = -50, Zone = c => c.feeder,
            OnPress = (_, me) => me.SetTurn(65),
            OnRelease = (c, me) =>
            {
                // Same pattern as the milk, but with sugarSound; the two rows share the feeder as
                // target, hand offset and zone.
                me.SetTurn(0);
                c.sugarSound?.Stop();
                me.Child(0).StopEmitter();
            },
            Contacts = [Persist("sugar", "feeder", "sugarPourFun", (c, _, _) => c.sugarPourFun())],
        },
        new()
        {
            Tool = ObjectMatch.Name("cap"), Scene = "level4", Kind = ToolKind.Placed,
            HandTarget = c => c.feeder, HandOffset = new(-0.2f, 1.4f), HandTurn = -50, Zone = c => c.feeder,
            Contacts = [Begin("cap", "feeder", "capMoveFun", (c, _, _) => c.capMoveFun())],
        },
        Pressed("machine", "level4", new(nameof(level1.machineWorkingFun), (c, _) => c.machineWorkingFun())),
        new()
        {
            Tool = ObjectMatch.Tag("band"), Scene = "level4", Kind = ToolKind.Placed,
            HandTarget = c => c.dummyMouth, HandOffset = MouthHand, HandTurn = -50, Zone = c => c.dummyMouth,
            OnPress = (_, me) => me.SetSortingOrder(62),
            OnRelease = (_, me) => me.SetSortingOrder(56),
            Contacts = [Begin(ObjectMatch.Tag("band"), ObjectMatch.Name("dummyMouth"), "fruitEatFn", (c, own, _) => c.fruitEatFn(own))],
        },

        // ------------------------------------------------------------------ bath, "level3"
        new()
        {
            Tool = ObjectMatch.Name("shampoo"), Scene = "level3", Kind = ToolKind.Rubbed,
            HandTarget = c => c.headCollider, HandOffset = HeadHand, HandTurn = -60, WorkingChild = 0,
            OnPress = (_, me) => me.SetTurn(-40),
            OnRelease = (c, me) =>
            {
                // The contact is a Begin row although the tool is Rubbed: shampooApply is called
                // when shampooCollider first touches an object tagged "mask", not on every step.
                // Several objects can carry that tag, so the one touched is passed along.
                c.dropSound?.Stop();
                c.bubbles?.Stop();
                // The emitter is child 1 here because child 0 is the working collider.
                me.Child(1).StopEmitter();
                me.SetTurn(0);
            },
            Contacts = [Begin(ObjectMatch.Name("shampooCollider"), ObjectMatch.Tag("mask"), "shampooApply", (c, _, other) => c.shampooApply(other))],
        },
        Held("showerBtn", "level3", showsHand: true,
            new(nameof(level1.showerkWorking), (c, _) => c.showerkWorking()),
            new(nameof(level1.showerkWorkingStop), (c, _) => c.showerkWorkingStop())),
        new()
        {
            // The towel shows its in-use picture (its child 0) while it is held.
            Tool = ObjectMatch.Name("towel"), Scene = "level3", Kind = ToolKind.Rubbed,
            HandTarget = c => c.headCollider, HandOffset = HeadHand, HandTurn = -60, Zone = c => c.headCollider,
            OnPress = (_, me) =>
            {
                // Only sprites are switched, not objects: the towel itself is the collider that
                // its contact row matches by name.
                me.SetSpriteVisible(false);
                me.Child(0).SetSpriteVisible(true);
            },
            OnRelease = (c, me) =>
            {
                // Swaps the pictures back, so exactly one of the two is switched on after each
                // press and each release.
                me.SetSpriteVisible(true);
                me.Child(0).SetSpriteVisible(false);
                c.rubSound?.Stop();
            },
            Contacts = [Persist("towel", "headCollider", "towelRub", (c, _, _) => c.towelRub())],
        },
        new()
        {
            Tool = ObjectMatch.Name("dryer"), Scene = "level3", Kind = ToolKind.Rubbed,
            HandTarget = c => c.headCollider, HandOffset = HeadHand, HandTurn = -60, Zone = c => c.headCollider,
            PulseOnOnRelease = false,
            OnRelease = (c, me) =>
            {
                // The emitter and the sound come first because the null check below leaves the
                // method; anything placed after it is skipped when there is no hairComb.
                me.Child(0).StopEmitter();
                c.dryerSound?.Stop();
                if (c.hairComb == null) return;
                // Walks a copy of the child list, so the loop does not rely on the list staying
                // the same.
                foreach (var tuft in c.hairComb.Children.ToArray())
                {
                    // A child without a RotateHelper is passed over. For the others only the
                    // component is disabled; no angle is reset here.
                    var sway = tuft.GetComponent<RotateHelper>();
                    if (sway != null) sway.Enabled = false;
                }
            },
            Contacts = [Persist("dryer", "headCollider", "dryerRub", (c, _, _) => c.dryerRub())],
        },
        new()
        {
            Tool = ObjectMatch.Name("comb"), Scene = "level3", Kind = ToolKind.Rubbed,
            HandTarget = c => c.headCollider, HandOffset = HeadHand, HandTurn = -60, Zone = c => c.headCollider,
            PulseOnOnRelease = false,
            OnRelease = (c, _) =>
            {
                // The sound and the loose-hair particles are separate controller fields, so each
                // has to be stopped on its own.
                c.combSound?.Stop();
                c.hairParticle?.Stop();
            },
            Contacts = [Persist("comb", "headCollider", "combRub", (c, _, _) => c.combRub())],
        },
        new()
        {
            Tool = ObjectMatch.Name("spray"), Scene = "level3", Kind = ToolKind.Rubbed,
            HandTarget = c => c.headCollider, HandOffset = HeadHand, HandTurn = -60, Zone = c => c.headCollider,
            OnRelease = (c, me) =>
            {
                // Four things end here: the sound, the emitter on child 0, the object at child 1
                // and the controller's shinerParticle.
                c.spraySound?.Stop();
                me.Child(0).StopEmitter();
                me.Child(1).Hide();
                c.shinerParticle?.Stop();
            },
            Contacts = [Persist("spray", "headCollider", "sprayRub", (c, _, _) => c.sprayRub())],
        },
        new()
        {
            Tool = ObjectMatch.Name("toy"), Scene = "level3", Kind = ToolKind.Placed,
            HandTarget = c => c.tub, HandOffset = HeadHand, HandTurn = -60, Zone = c => c.tub,
            Contacts = [Begin(ObjectMatch.Name("toy"), ObjectMatch.Name("tub"), "toyPlace", (c, own, _) => c.toyPlace(own))],
        },
    ];

    /// <summary>Every contact row of every tool, first-step rows and every-step rows apart, in table order.</summary>
    public static readonly IReadOnlyList<ContactRow> BeginContacts = Rows.SelectMany(r => r.Contacts).Where(r => !r.OnEveryStep).ToArray();

    /// <summary>
    /// Has to stay below Rows, which would still be null if this ran earlier, and type
    /// initialisation would fail. Each contact lands in one of the two lists by its OnEveryStep
    /// flag; the plucker, for example, adds two rows to BeginContacts and none here.
    /// </summary>
    public static readonly IReadOnlyList<ContactRow> PersistContacts = Rows.SelectMany(r => r.Contacts).Where(r => r.OnEveryStep).ToArray();

    /// <summary>The first row that matches the object, or null for an object no rule knows.</summary>
    public static ToolRow? RowOf(SceneObject obj)
    {
        // Indexed loops: a foreach over a read-only list allocates its enumerator, and these run every frame of a drag.
        for (var i = 0; i < Rows.Count; i++)
            if (Rows[i].Tool.Holds(obj)) return Rows[i];
        // Callers must handle null, since a scene object that is not a tool ends up here.
        return null;
    }

    /// <summary>The zone a working collider (a tool, its working child or its tip) must touch, or null.</summary>
    public static ObjectMatch? ZoneOf(SceneObject working)
    {
        // Compares with the Own side of the contacts and not with Tool, because the touching
        // collider may be a child. For "hCollider" it gives "teethB". The plucker's tip gives
        // "nail" while tagged "Finish" and "plate" while tagged "Done", so the answer can change
        // during play and should not be cached.
        for (var i = 0; i < Rows.Count; i++)
        {
            // Held and Pressed rows set no contacts, yet Count is read for every row, so
            // ToolRow.Contacts must never be null; an empty list simply skips the inner loop.
            var contacts = Rows[i].Contacts;
            for (var k = 0; k < contacts.Count; k++)
                if (contacts[k].Own.Holds(working)) return contacts[k].Other;
        }
        // No contact has this collider on its own side, as happens for buttons, which act by press
        // alone.
        return null;
    }

    // ------------------------------------------------------------------ row shapes that repeat

    private static ToolRow ToMouth(string name, string scene, Vector2 hand, float turn, string operation, Action<level1> call) => new()
    {
        Tool = ObjectMatch.Name(name),
        Scene = scene,
        Kind = ToolKind.Placed,
        HandTarget = c => c.dummyMouth,
        HandOffset = hand,
        HandTurn = turn,
        Zone = c => c.dummyMouth,
        Contacts = [Begin(name, "dummyMouth", operation, (c, _, _) => call(c))],
    };

    /// <summary>
    /// The tool and its touching part have different names: OnTeeth("toolH", "hCollider", ...) is
    /// found as "toolH" when dragged but makes contact as "hCollider", its child 0. The emitter
    /// must therefore be child 1. The contact repeats on every step, and call gets only the
    /// controller because the touched object is always teethB.
    /// </summary>
    private static ToolRow OnTeeth(string name, string tip, string operation, Action<level1> call) => new()
    {
        Tool = ObjectMatch.Name(name),
        Scene = "level1",
        Kind = ToolKind.Rubbed,
        HandTarget = c => c.teethB,
        HandOffset = new(-0.3f, 0.8f),
        Zone = c => c.teethB,
        WorkingChild = 0,
        OnRelease = (c, me) =>
        {
            c.dirtRemoverSound?.Stop();
            me.Child(1).StopEmitter();
        },
        Contacts = [Persist(tip, "teethB", operation, (c, _, _) => call(c))],
    };

    /// <summary>
    /// For buttons that work as long as they are held. The press call sets a flag on the controller
    /// and the release call clears it, as bpWorkingFun and bpWorkingFunStop do with isBpWorking, so
    /// the two must be given as a pair. Both pulse switches are off, leaving the pulse alone on
    /// press and release.
    /// </summary>
    private static ToolRow Held(string name, string scene, bool showsHand, ToolCall press, ToolCall release) => new()
    {
        Tool = ObjectMatch.Name(name),
        Scene = scene,
        Kind = ToolKind.Held,
        PulseOffOnPress = false,
        PulseOnOnRelease = false,
        ShowsHandWhenHeld = showsHand,
        PressCall = press,
        ReleaseCall = release,
    };

    /// <summary>
    /// Acts once on the press and has no release call. The ToolCall receives the pressed object
    /// too, which foodBtn passes on and machine ignores.
    /// </summary>
    private static ToolRow Pressed(string name, string scene, ToolCall press) => new()
    {
        Tool = ObjectMatch.Name(name),
        Scene = scene,
        Kind = ToolKind.Pressed,
        PulseOffOnPress = false,
        PulseOnOnRelease = false,
        PressCall = press,
    };

    /// <summary>
    /// Shorthand for the common case where both sides are known by exact name. Use the overload
    /// below when either side is known by tag.
    /// </summary>
    private static ContactRow Begin(string own, string other, string operation, Action<level1, SceneObject, SceneObject> call) =>
        Begin(ObjectMatch.Name(own), ObjectMatch.Name(other), operation, call);

    /// <summary>
    /// The false puts the row into BeginContacts, so its call runs on the first step of a contact
    /// only.
    /// </summary>
    private static ContactRow Begin(ObjectMatch own, ObjectMatch other, string operation, Action<level1, SceneObject, SceneObject> call) =>
        new(own, other, false, operation, call);

    /// <summary>
    /// Wraps only the touched side and leaves the own side to the overload below.
    /// </summary>
    private static ContactRow Persist(string own, string other, string operation, Action<level1, SceneObject, SceneObject> call) =>
        Persist(own, ObjectMatch.Name(other), operation, call);

    /// <summary>
    /// The own side is always a name here, while the touched side may be a tag: "dirtCollider"
    /// works on any object tagged "Finish". The true puts the row into PersistContacts, so call
    /// runs on each step and must bear being repeated.
    /// </summary>
    private static ContactRow Persist(string own, ObjectMatch other, string operation, Action<level1, SceneObject, SceneObject> call) =>
        new(ObjectMatch.Name(own), other, true, operation, call);

    /// <summary>The plucker points at the plate while it holds a splinter, else at the next splinter.</summary>
    private static void PluckerHand(level1 c)
    {
        // Without a hand there is nothing to place, and the press goes on with its remaining
        // steps.
        var hand = c.handIndi;
        if (hand == null) return;
        hand.Show();
        if (c.isNailPicked)
        {
            // The offset is added to the plate's position: a plate at (2, 1, 0) puts the hand at
            // (2.6, 2.9, 0). Without a plate the hand is shown where it last was.
            if (c.plate != null) hand.Position = c.plate.Position + new Vector3(0.6f, 1.9f, 0);
        }
        else
        {
            // Child 0 counts as the next splinter, so a removed splinter has to leave nails for
            // the hand to move on. With none left, next is null and the hand keeps its place.
            var next = c.nails.Child(0);
            // A splinter at (1, 0, 0) puts the hand at (0.6, 1, 0).
            if (next != null) hand.Position = next.Position + new Vector3(-0.4f, 1f, 0);
        }
    }
}
