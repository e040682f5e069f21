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

namespace CuddleClinic.Scripts.Tests.Bath;

/// <summary>
/// A bathroom built in code, as small as the rules allow: the controller, one pet with its bath items
/// (the foam, a row of foam patches above its head, the water drops, three hair tufts), the head and
/// tub zones, every bath tool in its own slot on the tray, the shower tap and its water, the bar, the
/// hand, the coins and the bursts. Tools start locked and still, zones off, as the scene content has
/// them. The room is scene "level3", so the chain starts by itself.
/// </summary>
internal sealed class BathRoom : ActivityRoom
{
    private readonly int _patches;

    private BathRoom(int patches, int seed)
        : base(seed) => _patches = patches;

    public SceneObject Tray => this["toolParent"];
    public SceneObject Head => this["headCollider"];

    /// <summary>The patch <paramref name="i"/>, in child order.</summary>
    public SceneObject Patch(int i) => this["patch" + i];

    /// <summary>Builds scene "level3" with <paramref name="patches"/> foam patches, loads it and runs its first frame.</summary>
    public static BathRoom Start(int patches = 8, int seed = 7)
    {
        var room = new BathRoom(patches, seed);
        room.Open("level3", room.Build);
        return room;
    }

    /// <summary>Presses the object where it lies and drags it to <paramref name="to"/> over a few frames, still held.</summary>
    public void PressAndDrag(SceneObject tool, Vector3 to)
    {
        var from = tool.Position;
        Pointer(from, true);
        Assert.Same(tool, Rt.Pointer.Pressed);
        for (var i = 1; i <= 6; i++) Pointer(Vector3.Lerp(from, to, i / 6f), true);
    }

    /// <summary>Keeps the pointer held at a point until <paramref name="sequence"/> starts.</summary>
    public void HoldUntil(Vector3 at, string sequence, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && Started(sequence) == 0; i++) Pointer(at, true);
        Assert.True(Started(sequence) > 0, $"{sequence} never started while held");
    }

    public List<string> CoinWrites() =>
        Rt.Trace.Events.Where(e => e.Kind == "set" && e.Key == "TotalCoins").Select(e => e.Value!).ToList();

    public ParticleEmitter Emitter(string name) => this[name].GetComponent<ParticleEmitter>()!;

    public SpriteDisplay SpriteOf(string name) => this[name].GetComponent<SpriteDisplay>()!;

    // ------------------------------------------------------------------ the room

    private SceneObject Sprite(string name, float x, float y, SceneObject? parent, int order = 10)
    {
        var o = Obj(name, x, y, parent);
        o.AddComponent(new SpriteDisplay { Sprite = "bath/" + name, SortingOrder = order });
        return o;
    }

    /// <summary>A tool in a slot of its own on the tray: locked, still, collider off.</summary>
    private SceneObject Tool(string name, SceneObject tray, float slotX, string? key = null, bool contact = true)
    {
        var slot = Obj((key ?? name) + "Slot", slotX, 0, tray);
        var t = Obj(name, 0, 0, slot, key);
        t.AddComponent(new SpriteDisplay { Sprite = "bath/" + name, SortingOrder = 32 });
        t.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Enabled = false });
        t.AddComponent(new level1DragTool { isStop = true });
        if (contact) t.AddComponent(new level1Collider());
        t.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(1.12f, 1.12f, 1f), time = 0.5f, Enabled = false });
        return t;
    }

    private SceneObject Zone(string name, float x, float y, float w, float h)
    {
        var z = Obj(name, x, y);
        z.AddComponent(new BoxCollider { Size = new Vector2(w, h), Enabled = false });
        return z;
    }

    private SoundSource Sound(SceneObject on, string clip, bool loop = false) =>
        on.AddComponent(new SoundSource { Clip = new SoundClip(clip, 1f), Loop = loop });

    private ParticleEmitter Stream(SceneObject on) =>
        on.AddComponent(new ParticleEmitter { Looping = true, Rate = 10, Lifetime = 0.5f });

    private void Build(Scene scene)
    {
        var controller = Obj("controller");
        C = controller.AddComponent(new level1());
        var c = C;

        var hand = Obj("handIndi");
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

        // The pet on the left; its foam patches in a row above its head, 1.2 apart.
        var pet = Obj("pet0", -4, -1);
        pet.AddComponent(new Animator()).States["petAni"] = new AnimationClip("petAni", 1f, false);
        var items = Obj("items0", 0, 0, pet);
        var foam = Sprite("foam", 0, 2, items, 21);
        foam.GetComponent<SpriteDisplay>()!.MaskInteraction = MaskInteraction.VisibleInsideMask;
        foam.SetActive(false);
        var maskFoam = Obj("maskFoam", 0, 0, items);
        for (var i = 0; i < _patches; i++)
        {
            var patch = Obj("patch" + i, -3 + 1.2f * i, 5, maskFoam);
            patch.Tag = "mask";
            patch.AddComponent(new CircleCollider { Radius = 0.5f, Enabled = false });
            patch.AddComponent(new SpriteMask { Sprite = "bath/foam_mask", Enabled = false });
            patch.SetActive(false);
        }
        Sprite("waterDrops", 0, 2, items, 22).GetComponent<SpriteDisplay>()!.Color = new Rgba(0.4f, 0.7f, 1f, 0f);
        var hair = Obj("hairComb", 0, 0, items);
        hair.SetActive(false);
        for (var i = 0; i < 3; i++)
        {
            var tuft = Sprite("tuft" + i, -0.4f + 0.4f * i, 3.8f, hair, 15);
            tuft.GetComponent<SpriteDisplay>()!.Color = new Rgba(0.6f, 0.6f, 0.7f, 1f);
            tuft.AddComponent(new RotateHelper { FinalScale = new Vector3(0, 0, 12), time = 0.2f, loopType = Platform.Tweens.LoopMode.pingPong, Enabled = false });
        }
        Zone("headCollider", -4, 2, 2, 2);
        Zone("tub", -4, -2.5f, 3, 1.5f);
        var toysT = Obj("toysT");
        Sprite("floatDuck", -5, -2, toysT).SetActive(false);
        Sprite("floatBoat", -3, -2, toysT).SetActive(false);

        // The shower: its tap on the wall and its water, off.
        var tap = Sprite("showerBtn", 1.5f, 1, null, 33);
        tap.AddComponent(new BoxCollider { Size = new Vector2(1.2f, 1.2f), Enabled = false });
        tap.AddComponent(new level1DragTool { isStop = true });
        tap.AddComponent(new Rotate { speed = -9, Enabled = false });
        var water = Sprite("showerLayer", -4, 1, null, 26);
        water.SetActive(false);

        var bubbles = Obj("bubbles", -4, 2);
        var hairBits = Obj("hairParticle", -4, 2.5f);
        var sparkles = Obj("shinerParticle", -4, 2.5f);

        // The tray with every tool; it starts off to the right and slides in. The shampoo's contact
        // piece sits at its pivot, so where the finger is, the shampoo lathers.
        var holder = Obj("trayHolder", 0, -3);
        var tray = Obj("toolParent", 10, 0, holder);
        var shampoo = Tool("shampoo", tray, 2, contact: false);
        var piece = Obj("shampooCollider", 0, 0, shampoo);
        piece.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.4f), Enabled = false });
        piece.AddComponent(new level1Collider());
        Stream(Obj("drip", 0, -0.5f, shampoo));
        var towel = Tool("towel", tray, 4);
        Sprite("towelOpen", 0, 0, towel, 33).GetComponent<SpriteDisplay>()!.Visible = false;
        var dryer = Tool("dryer", tray, 9);
        Stream(Obj("air", -0.8f, 0, dryer));
        Tool("comb", tray, 11);
        var spray = Tool("spray", tray, 16);
        Stream(Obj("mist", -0.5f, 0.5f, spray));
        Obj("mistCloud", -1, 0.5f, spray).SetActive(false);
        var duck = Tool("toy", tray, 23, key: "toy0");
        var boat = Tool("toy", tray, 25, key: "toy1");

        c.coin = coin;
        c.TotalCoins = Coins;
        c.coinsSound = Sound(sounds, "coin");
        c.Animals = [pet];
        c.itemParentArray = [items];
        c.levelBtns = levelBtns;
        c.cheersSound = Sound(sounds, "cheers");
        c.toolParent = tray;
        c.clickSound = Sound(sounds, "click");
        c.completion = Sound(sounds, "completion");
        c.rubSound = Sound(sounds, "rub", loop: true);
        c.explosion = [bursts.AddComponent(new ParticleEmitter()), bursts.AddComponent(new ParticleEmitter())];
        c.statusSlider = Bar;
        c.handIndi = hand;
        c.itemDropSound2 = Sound(sounds, "bath_splash");
        c.bubbles = Stream(bubbles);
        c.hairParticle = Stream(hairBits);
        c.showerSound = Sound(sounds, "shower", loop: true);
        c.combSound = Sound(sounds, "bath_comb", loop: true);
        c.dropSound = Sound(sounds, "bath_squirt", loop: true);
        c.dryerSound = Sound(sounds, "dryer", loop: true);
        c.spraySound = Sound(sounds, "spray", loop: true);
        c.shinerParticle = Stream(sparkles);
        c.headCollider = this["headCollider"];
        c.shampoo = shampoo;
        c.towel = towel;
        c.showerBtn = tap;
        c.showerLayer = water;
        c.dryer = dryer;
        c.comb = this["comb"];
        c.spray = spray;
        c.toys = [duck, boat];
        c.toysT = [this["floatDuck"], this["floatBoat"]];
        c.tub = this["tub"];

        foreach (var root in new[] { controller, hand, bar, label, coin, levelBtns, sounds, bursts, pet, this["headCollider"], this["tub"], toysT, tap, water, bubbles, hairBits, sparkles, holder })
            scene.Add(root);
    }
}
