/*
 * Builds the scene for the check-up tests and hands its objects to a level1 controller. Start
 * creates the room and opens it with Build as the callback; Build makes the objects, fills the
 * controller's fields and adds the root objects to the scene, in that order. Small helpers make
 * sprites, tools, zones and sounds with the same starting state, and objects can be fetched again
 * by the name they were made with. Names, child order and slot positions are therefore part of
 * what the controller and the tests rely on.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Checkup;

/// <summary>
/// A check-up room built in code, as small as the rules allow: the controller, one pet with its item
/// group and X-ray close-up, every check-up tool in its own slot on the tray, the zones on the pet,
/// the bar, the hand, the coins and the bursts. Tools start locked and still, zones off, as the
/// scene content has them. The room is scene "level2", so the chain starts by itself.
/// </summary>
internal sealed class CheckupRoom : ActivityRoom
{
    /// <summary>
    /// Private, so that a room comes from Start and is already opened when a test receives it.
    /// </summary>
    private CheckupRoom(int seed)
        : base(seed)
    {
    }

    /// <summary>
    /// Kept in a field because Build takes nothing but the scene; it has to be set before Open
    /// calls Build.
    /// </summary>
    private Func<CheckupRoom, SceneObject>? _extra;

    /// <summary>
    /// Builds scene "level2", loads it and runs its first frame (the chain's first step);
    /// <paramref name="extra"/> may add an object of its own to the scene.
    /// </summary>
    public static CheckupRoom Start(int seed = 7, Func<CheckupRoom, SceneObject>? extra = null)
    {
        var room = new CheckupRoom(seed) { _extra = extra };
        room.Open("level2", room.Build);
        return room;
    }

    /// <summary>A plain object known to the room by its name, for an object a test adds.</summary>
    public SceneObject Add(string name, float x, float y) => Obj(name, x, y);

    /// <summary>
    /// With no parent the sprite is a root, and then Build has to add it to the scene itself.
    /// </summary>
    private SceneObject Sprite(string name, float x, float y, SceneObject? parent, int order = 10)
    {
        var o = Obj(name, x, y, parent);
        o.AddComponent(new SpriteDisplay { Sprite = "tools/" + name, SortingOrder = order });
        return o;
    }

    /// <summary>A tool in a slot of its own on the tray: locked, still, collider off.</summary>
    private SceneObject Tool(string name, SceneObject tray, float slotX, float slotY, bool stopped = true)
    {
        // The tool sits at zero inside its slot, so its home is local zero wherever the tray
        // stands. The slot carries the place on the tray.
        var slot = Obj(name + "Slot", slotX, slotY, tray);
        var t = Sprite(name, 0, 0, slot, 30);
        t.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Enabled = false });
        t.AddComponent(new level1DragTool { isStop = stopped });
        t.AddComponent(new level1Collider());
        // The pulse is present but switched off, so readying a tool is a matter of enabling
        // components, not adding them.
        t.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(1.12f, 1.12f, 1f), time = 0.5f, Enabled = false });
        return t;
    }

    private SceneObject Zone(string name, float x, float y, SceneObject parent)
    {
        var z = Obj(name, x, y, parent);
        z.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Enabled = false });
        return z;
    }

    /// <summary>
    /// Returns the new component because many sources share one object, so a lookup by type could
    /// not tell them apart.
    /// </summary>
    private SoundSource Sound(SceneObject on, string clip, float length = 1f, bool loop = false) =>
        on.AddComponent(new SoundSource { Clip = new SoundClip(clip, length), Loop = loop });

    private void Build(Scene scene)
    {
        var controller = Obj("controller");
        C = controller.AddComponent(new level1());
        var c = C;

        var hand = Obj("handIndi");
        hand.AddComponent(new AnimationPlayer { Clip = new AnimationClip("handAni", 1f, true) });
        hand.SetActive(false);
        var bar = Obj("statusSlider");
        Bar = bar.AddComponent(new UiSlider());
        var label = Obj("TotalCoins");
        Coins = label.AddComponent(new UiLabel());
        var coin = Obj("coin");
        coin.AddComponent(new AnimationPlayer { Clip = new AnimationClip("coinPop", 0.5f, false) });
        var levelBtns = Obj("levelBtns");
        levelBtns.SetActive(false);
        var sounds = Obj("sounds");
        var bursts = Obj("explosions");

        // The pet on the left, its zones on it.
        var pet = Obj("pet0", -4, 0);
        pet.AddComponent(new Animator());
        // The state has to exist for the chain's ending, which leaves the pet in petAni.
        pet.GetComponent<Animator>()!.States["petAni"] = new AnimationClip("petAni", 1f, false);
        // The controller receives this group and none of the objects in it, so their names and
        // order here are all it has to find them by.
        var items = Obj("items0", 0, 0, pet);
        Sprite("lipsHappy", 0, 0, items).SetActive(false);
        Sprite("lipsSad", 0, 0, items);
        Obj("runnyNose", 0, 1, items).AddComponent(new ParticleEmitter { PlayOnStart = true, Looping = true });
        Sprite("wound", 0.5f, -1, items);
        var stripP = Sprite("stripP", 0.5f, -1, items);
        // The object stays active with just its sprite and collider off, whereas the happy lips
        // and the tongue are inactive as a whole.
        stripP.GetComponent<SpriteDisplay>()!.Enabled = false;
        stripP.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Enabled = false });
        Sprite("tongue", 0, 0.4f, items).SetActive(false);
        // Zones are children of the pet and use its coordinates: the nose at (0, 1) lies at (-4,
        // 1) in the room.
        Zone("dummyNose", 0, 1, pet);
        Zone("thermoDummy", 0.8f, 0, pet);
        Zone("bpCollider", -0.8f, -0.5f, pet);
        Zone("stethoCollider", 0, -0.5f, pet);
        Zone("xrayDummy", 0, -0.2f, pet);
        Zone("dummyEye", 0.4f, 1.6f, pet);
        Zone("dummyMouth", 0, 0.5f, pet);
        Zone("maskCollider", 0, 0.7f, pet);
        var xray = Sprite("xRayZ0", 3, 2, null);
        xray.SetActive(false);

        // The inactive parent hides the second cuff and the heart together. The heart is also
        // inactive by itself, so activating bp3 alone does not show it.
        var bp3 = Obj("bp3", -3, -2);
        bp3.SetActive(false);
        var bp2 = Sprite("bp2", 1.5f, 0, bp3, 40);
        bp2.AddComponent(new BoxCollider { Size = new Vector2(1.2f, 1.2f), Enabled = false });
        bp2.AddComponent(new level1DragTool { isStop = true });
        var beat = Sprite("bpHeart", 0, 0.8f, bp3);
        beat.AddComponent(new HeartBeatAnimationEffect { Enabled = false });
        beat.SetActive(false);

        var zoomStetho = Obj("ZoomInStetho", 4, 3);
        Sprite("heartView", 0, 0, zoomStetho).SetActive(false);
        var table = Obj("tableItems", 6, 3);
        var tablePlayer = table.AddComponent(new AnimationPlayer());
        // This clip goes into the player's list, while the hand and the coin have theirs set as
        // the player's Clip.
        tablePlayer.Clips.Add(new AnimationClip("waveAni", 1f, true));

        var cylinder = Sprite("cylinder", -4, 1, null);
        cylinder.SetActive(false);

        // The tray with every tool; it starts off to the right and slides in.
        var tray = Obj("toolParent", 10, 0);
        var tissueBox = Obj("tissueBox", 4, -3, tray);
        // The box pulses while the tissue inside it is what gets dragged, so the parts that Tool
        // puts on one object are split over two here.
        tissueBox.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(1.12f, 1.12f, 1f), time = 0.5f, Enabled = false });
        var tissue = Sprite("tissue", 0, 0.3f, tissueBox, 30);
        tissue.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Enabled = false });
        tissue.AddComponent(new level1DragTool { isStop = true });
        tissue.AddComponent(new level1Collider());
        var thermo = Tool("thermoMeter", tray, 6, -3);
        Sprite("reading", 0, 0.5f, thermo).SetActive(false);
        // The one tool on the tray built with isStop false; its collider is off like the others'.
        Tool("bp", tray, 11, -3, stopped: false);
        // Raised 1.4 above its slot, so local zero is not where this tool starts.
        Tool("stethoScope", tray, 17, -3).LocalPosition = new Vector3(0, 1.4f, 0);
        Tool("xRay", tray, 22, -3);
        Tool("strip", tray, 27, -3);
        var dropper = Tool("eyeDroper", tray, 29, -3);
        Obj("drops", 0, -0.6f, dropper).AddComponent(new ParticleEmitter());
        var syrup = Tool("syrup", tray, 34, -3);
        Obj("pour", 0, 0.6f, syrup).AddComponent(new ParticleEmitter());
        var spoon = Tool("spoon", tray, 36, -3);
        // The syrup is there from the start with its colour set and alpha 0, so it is invisible
        // until something raises the alpha.
        Sprite("spoonSyrup", 0, 0, spoon).GetComponent<SpriteDisplay>()!.Color = new Rgba(0.9f, 0.2f, 0.3f, 0);
        Tool("tab", tray, 42, -3);
        var glass = Tool("glass", tray, 44, -3);
        Sprite("water", 0, 0, glass);
        var mask = Tool("oxygenMask", tray, 51, -3);
        mask.AddComponent(new PhysicsBody());
        // The button has no parent, so it keeps its place while the tray slides.
        var oxy = Sprite("oxyBtn", 3, -2, null, 40);
        oxy.AddComponent(new BoxCollider { Size = new Vector2(1.2f, 1.2f), Enabled = false });
        oxy.AddComponent(new level1DragTool { isStop = true });
        oxy.AddComponent(new level1Collider());

        c.coin = coin;
        c.TotalCoins = Coins;
        c.coinsSound = Sound(sounds, "coin");
        // The pet, its items and its X-ray close-up sit at the same index in three arrays; a
        // second pet would need an entry in each.
        c.Animals = [pet];
        c.itemParentArray = [items];
        c.xRayZ = [xray];
        c.levelBtns = levelBtns;
        c.cheersSound = Sound(sounds, "cheers");
        c.toolParent = tray;
        c.tableItems = table;
        c.clickSound = Sound(sounds, "click", 0.1f);
        c.completion = Sound(sounds, "completion");
        c.rubSound = Sound(sounds, "rub", loop: true);
        // Three separate emitters on one object, a count within the 3 to 5 that the bath's scene
        // test accepts.
        c.explosion = [bursts.AddComponent(new ParticleEmitter()), bursts.AddComponent(new ParticleEmitter()), bursts.AddComponent(new ParticleEmitter())];
        c.statusSlider = Bar;
        c.handIndi = hand;
        c.dropSound = Sound(sounds, "drop", loop: true);
        c.dragSound = Sound(sounds, "drag");
        c.tissue = tissue;
        c.dummmyNose = this["dummyNose"];
        c.thermoMeter = thermo;
        c.thermoDummy = this["thermoDummy"];
        c.thermoSound = Sound(sounds, "thermo_beep");
        c.bp = this["bp"];
        c.bpCollider = this["bpCollider"];
        c.bp2 = bp2;
        c.bp3 = bp3;
        c.bPSound = Sound(sounds, "pump", loop: true);
        c.ZoomInStetho = zoomStetho;
        c.stethoScope = this["stethoScope"];
        c.stethoCollider = this["stethoCollider"];
        c.stethoSound = Sound(sounds, "heartbeat", loop: true);
        c.xRay = this["xRay"];
        c.xrayDummy = this["xrayDummy"];
        c.strip = this["strip"];
        c.dummyEye = this["dummyEye"];
        c.eyeDroper = dropper;
        c.syrup = syrup;
        c.spoon = spoon;
        c.dummyMouth = this["dummyMouth"];
        c.syrupSound = Sound(sounds, "syrup", loop: true);
        c.drinkSound = Sound(sounds, "drink");
        c.tab = this["tab"];
        c.glass = glass;
        c.oxygenMask = mask;
        c.cylinder = cylinder;
        c.oxyBtn = oxy;
        c.maskCollider = this["maskCollider"];
        c.maskSound = Sound(sounds, "mask_hiss", loop: true);
        // Made here and fetched by name in the list of roots below, so this line has to come
        // first.
        c.maskParticle = Obj("oxygenFlow", -4, 1).AddComponent(new ParticleEmitter());

        // Only objects without a parent are listed, since children come in with theirs. A new root
        // left out of this list would be built and wired but not added to the scene.
        foreach (var root in new[] { controller, hand, bar, label, coin, levelBtns, sounds, bursts, pet, xray, bp3, zoomStetho, table, cylinder, tray, oxy, this["oxygenFlow"] })
            scene.Add(root);
        // Runs last, when the room's own objects can already be looked up by name. What it returns
        // is added as a root.
        if (_extra != null) scene.Add(_extra(this));
    }
}
