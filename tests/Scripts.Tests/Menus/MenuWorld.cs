/*
 * Builds the menu scenes in code and drives them for the tests. Start creates the runtime,
 * registers one builder method per menu scene, loads the first scene and steps once; the builders
 * run whenever their scene is loaded, so they read the world's state at that time. The helpers
 * after it press buttons, move the pointer and step frames, while Logs, ScenesLoaded, Calls and
 * SequencesStarted read back the trace. Builders create the controller first, because CanvasButton
 * binds to a method on it and throws if that fails. The world owns the runtime and disposes of it.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Menus;

/// <summary>
/// The menu scenes built in code, laid out as the content lays them out: "MainScene", "Selection2",
/// "doorScene" and "Selection1", plus empty activity scenes. The dental scene "level1" is left out
/// unless asked for, as it is in the game today.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const string StoreAddress = "https://store.example/app-details?id=";

    /// <summary>
    /// Private, so that a world comes only from Start, with its scenes registered and the first one
    /// loaded.
    /// </summary>
    private MenuWorld(GameRuntime rt) => Rt = rt;

    public GameRuntime Rt { get; }

    /// <summary>How many pets the main menu and the door scene list.</summary>
    public int PetCount { get; init; } = 7;

    /// <summary>
    /// Registers the scenes and loads <paramref name="first"/>, running its first frame (the
    /// controllers' scene start).
    /// </summary>
    public static MenuWorld Start(string first = "MainScene", bool withLevel1 = false, int petCount = 7,
        Action<GameRuntime>? beforeLoad = null)
    {
        // The fixed seed makes random choices repeat from run to run. KeepTrace is required by the
        // query helpers below, which read Trace.Events; the null writer keeps the log out of the
        // test output.
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, KeepTrace = true, LogOutput = TextWriter.Null });
        // The world has to exist before the registrations, because the builders are its instance
        // methods and read PetCount when a scene is built.
        var w = new MenuWorld(rt) { PetCount = petCount };
        rt.Scenes.Register("MainScene", w.BuildMain);
        rt.Scenes.Register("Selection2", w.BuildPetSelection);
        rt.Scenes.Register("doorScene", w.BuildDoor);
        rt.Scenes.Register("Selection1", w.BuildActivities);
        // Empty scenes are enough for a change of scene to succeed and be seen in Scene.
        foreach (var level in new[] { "level2", "level3", "level4" }) rt.Scenes.Register(level, _ => { });
        // Without this registration a request for "level1" is logged and the current scene stays.
        if (withLevel1) rt.Scenes.Register("level1", _ => { });
        // Runs after the registrations and before the load, so that settings written here are
        // already in place when the first scene's controller starts.
        beforeLoad?.Invoke(rt);
        rt.Scenes.LoadNow(first);
        // This frame moves the clock, so tests that time something from the scene's start read
        // Clock.Time after Start returns.
        rt.Step();
        return w;
    }

    public string Scene => Rt.Scenes.ActiveName;

    /// <summary>
    /// Throws with the name and the active scene, so a wrong name shows itself here and not as a
    /// null further on.
    /// </summary>
    public SceneObject Get(string nameOrPath) =>
        Rt.Find(nameOrPath) ?? throw new InvalidOperationException($"no \"{nameOrPath}\" in {Scene}");

    public UiButton Button(string name) => Get(name).GetComponent<UiButton>()!;

    /// <summary>Clicks a button as the platform does on a release over it.</summary>
    public void Click(string name) => Button(name).Click();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since the run began.</summary>
    public void RunUntil(double seconds)
    {
        while (Rt.Clock.Time < seconds - 1e-6) Rt.Step();
    }

    /// <summary>Presses and releases the pointer over a canvas point, one frame each.</summary>
    public void TapCanvas(Vector2 canvas)
    {
        // The input takes screen coordinates, so the canvas point is converted first. The press
        // and the release each get a frame of their own; set within one frame, the press would be
        // overwritten before it was read.
        var screen = Rt.Ui.CanvasToScreen(canvas);
        Rt.Input.SetPointer(screen, true);
        Rt.Step();
        Rt.Input.SetPointer(screen, false);
        Rt.Step();
    }

    /// <summary>Puts the pointer over a world point, held or not, and lets one frame read it.</summary>
    public void PointerAtWorld(Vector2 world, bool held)
    {
        // The conversion uses the active scene's camera, so world points refer to the scene that
        // is showing now. A drag is a series of these calls with held true, ended by one with held
        // false.
        var size = Rt.Input.ScreenSize;
        Rt.Input.SetPointer(Rt.Scenes.Active.Camera.WorldToScreen(world, size.X, size.Y), held);
        Rt.Step();
    }

    public List<string> Logs() => Rt.Trace.Events.Where(e => e.Kind == "log").Select(e => e.Text!).ToList();

    public List<string> ScenesLoaded() => Rt.Trace.Events.Where(e => e.Kind == "scene").Select(e => e.Name!).ToList();

    /// <summary>
    /// Names of the operations the buttons called, in order; a press that reached no button leaves
    /// no entry.
    /// </summary>
    public List<string> Calls() => Rt.Trace.Events.Where(e => e.Kind == "call").Select(e => e.Name!).ToList();

    public int SequencesStarted(string name) => Rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name == name);

    // ------------------------------------------------------------------ scenes

    private void BuildMain(Platform.Scene.Scene s)
    {
        var controller = new SceneObject("MainController");
        // The controller's fields are filled by hand throughout this method, as the content loader
        // does from the scene file.
        var c = controller.AddComponent(new MainController { SoundOn = "ui/sound_on", SoundOff = "ui/sound_off", storeAddress = StoreAddress });
        c.clickSOund = Sound(controller, "click");
        c.playPart = controller.AddComponent(new ParticleEmitter());
        s.Add(controller);

        var door = s.Add(new SceneObject("door"));
        var openDoor = new SceneObject("openDoor");
        door.AddChild(openDoor);
        // The open door starts hidden; the controller shows it when the start button is pressed.
        openDoor.SetActive(false);
        c.openDoor = openDoor;
        c.characters = Characters(s);
        // Needs the characters object from the line before, since the pets become its children.
        // They are visible here, standing in "petIdle" until the start press.
        c.pets = Pets(c.characters, hidden: false);

        var canvas = s.Add(new SceneObject("Canvas"));
        var start = CanvasButton(canvas, "startBtn", 600, -250, controller, "ToSelection");
        // The pulse between normal size and 1.08; the controller switches this component off at
        // the press, which the tests check through Enabled.
        start.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(1.08f, 1.08f, 1), time = 0.8f, loopType = Platform.Tweens.LoopMode.pingPong });
        CanvasButton(canvas, "rateBtn", 680, 430, controller, "RateUs");
        CanvasButton(canvas, "moreBtn", 500, 430, controller, "MoreGame");
        CanvasButton(canvas, "soundBtn", 860, 430, controller, "SoundSwitch");

        // The other menu scenes add their own copy too, so a scene works whether it is loaded
        // first or reached from another.
        s.Add(ExitPanelObject());
    }

    private void BuildPetSelection(Platform.Scene.Scene s)
    {
        var controller = new SceneObject("selection2");
        var c = controller.AddComponent(new selection2 { SoundOn = "ui/sound_on", SoundOff = "ui/sound_off" });
        c.selecSound = Sound(controller, "click");
        // The emitter sits on a child of its own, so that the burst can be moved to the pressed
        // button without moving the controller.
        var burst = new SceneObject("clickParticle");
        controller.AddChild(burst);
        c.clickParticle = burst.AddComponent(new ParticleEmitter());
        s.Add(controller);

        var canvas = s.Add(new SceneObject("Canvas"));
        var row = new SceneObject("pets");
        canvas.AddChild(row);
        // The buttons are named "0" to "6" and stand 200 apart from -600 to 600, so button 3 is at
        // 0 and button 6 at 600. No argument is bound, yet pressing "2" stores 2, so names and
        // order should stay in step with the pet numbers.
        for (var i = 0; i < 7; i++)
        {
            var b = CanvasButton(row, i.ToString(System.Globalization.CultureInfo.InvariantCulture), -600 + 200 * i, 0, controller, "SelectionBtnPress");
            b.LocalScale = new Vector3(0.7f, 0.7f, 1);
            b.AddComponent(new selectionDrag());
            // The target 0.74 is absolute, not a factor: the button pulses between its own 0.7 and
            // 0.74.
            b.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(0.74f, 0.74f, 1), time = 0.9f, loopType = Platform.Tweens.LoopMode.pingPong });
        }
        CanvasButton(canvas, "backBtn", -860, 430, controller, "GoToMain");
        CanvasButton(canvas, "soundBtn", 860, 430, controller, "SoundSwitch");
        s.Add(ExitPanelObject());
    }

    private void BuildDoor(Platform.Scene.Scene s)
    {
        // The same component and object name as in the pet selection, but here with a door,
        // characters and pets and without a canvas. Looking up "selection2" therefore gives a
        // different object depending on the active scene.
        var controller = new SceneObject("selection2");
        var c = controller.AddComponent(new selection2());
        s.Add(controller);
        var door = s.Add(new SceneObject("door"));
        var openDoor = new SceneObject("openDoor");
        door.AddChild(openDoor);
        openDoor.SetActive(false);
        c.openDoor = openDoor;
        c.characters = Characters(s);
        // Hidden at first, so that a pet seen active later was activated by the controller.
        c.pets = Pets(c.characters, hidden: true);
        s.Add(ExitPanelObject());
    }

    private void BuildActivities(Platform.Scene.Scene s)
    {
        var controller = new SceneObject("selection1");
        var c = controller.AddComponent(new selection1 { SoundOn = "ui/sound_on", SoundOff = "ui/sound_off" });
        c.selecSound = Sound(controller, "click");
        c.clickParticle = controller.AddComponent(new ParticleEmitter());
        s.Add(controller);

        var canvas = s.Add(new SceneObject("Canvas"));
        var barObj = new SceneObject("sb") { LocalPosition = new Vector3(0, -420, 0) };
        canvas.AddChild(barObj);
        // Value 1 puts the bar at its far end, from which the list has to travel back.
        var bar = barObj.AddComponent(new UiScrollBar { Size = new Vector2(900, 60), Value = 1 });
        c.sb = bar;

        var viewObj = new SceneObject("ScrollView");
        canvas.AddChild(viewObj);
        var list = new SceneObject("list");
        viewObj.AddChild(list);
        var levels = new[] { "level1", "level2", "level3", "level4" };
        // The cards stand at -700, -80, 540 and 1160, 620 apart, which leaves 60 between images
        // 560 wide. The view is 1700 wide and reaches to 850, so the fourth card starts beyond its
        // edge and there is something to scroll. Unlike the pets, each card binds its scene's name
        // as the argument.
        for (var i = 0; i < levels.Length; i++)
            CanvasButton(list, levels[i], -700 + 620 * i, 0, controller, "SelectionBtnPress", levels[i]).GetComponent<UiImage>()!.Size = new Vector2(560, 560);
        viewObj.AddComponent(new UiScrollView { Size = new Vector2(1700, 640), Content = list, ScrollBar = bar });
        // Starts inactive, so the controller needs the direct reference set below to reach it.
        viewObj.SetActive(false);
        c.ScrollView = viewObj;

        var banner = new SceneObject("adLoadBg");
        canvas.AddChild(banner);
        banner.AddComponent(new UiImage { Size = new Vector2(1200, 700) });
        CanvasButton(banner, "closeBtn", 560, 300, controller, "BigBannerClose");
        c.adLoadBg = banner;

        CanvasButton(canvas, "backBtn", -860, 430, controller, "GoToMain");
        CanvasButton(canvas, "soundBtn", 860, 430, controller, "SoundSwitch");
        s.Add(ExitPanelObject());
    }

    // ------------------------------------------------------------------ parts

    /// <summary>The panel that lives across scenes: the confirmation out of view, then the background sound.</summary>
    public static SceneObject ExitPanelObject()
    {
        var root = new SceneObject("ExitPanel");
        root.AddComponent(new ExitPanel());
        // At 1700 the card, 900 wide, begins at 1250, beyond the right edge of the outermost menu
        // buttons at 950. Tests tell whether it is shown by comparing its position with this one
        // or with zero.
        var panel = new SceneObject("panel") { LocalPosition = new Vector3(1700, 0, 0) };
        root.AddChild(panel);
        panel.AddComponent(new UiImage { Size = new Vector2(900, 620), SortingOrder = 100 });
        // One above the card's 100, so the buttons are drawn over it and the card does not cover
        // them.
        CanvasButton(panel, "yesBtn", -200, -150, root, "ExitApplication").GetComponent<UiImage>()!.SortingOrder = 101;
        CanvasButton(panel, "noBtn", 200, -150, root, "No").GetComponent<UiImage>()!.SortingOrder = 101;
        var music = new SceneObject("bgSound");
        root.AddChild(music);
        music.AddComponent(new SoundSource { Clip = new SoundClip("bg_tune", 30f), Loop = true, PlayOnStart = true });
        return root;
    }

    private static SceneObject Characters(Platform.Scene.Scene s)
    {
        var characters = s.Add(new SceneObject("characters"));
        // The clip does not loop and nothing starts it here; the main menu test expects it to be
        // playing after the start press.
        characters.AddComponent(new AnimationPlayer { Clip = new AnimationClip("petsIn", 8f, false) });
        return characters;
    }

    /// <summary>
    /// The array index is the pet number that the settings store, so the order of creation matters.
    /// </summary>
    private Animator?[] Pets(SceneObject parent, bool hidden)
    {
        var pets = new Animator?[PetCount];
        for (var i = 0; i < PetCount; i++)
        {
            var pet = new SceneObject("pet" + i);
            parent.AddChild(pet);
            var animator = pet.AddComponent(new Animator());
            // Each pet gets all seven walks, whatever its number, so a test can see which one the
            // controller picked: pet 2 should play "petWalk 3". The state name has a space before
            // the digit, the clip name has none.
            for (var k = 1; k <= 7; k++) animator.States["petWalk " + k] = new AnimationClip("petWalk" + k, 2.5f, false);
            animator.States["petIdle"] = new AnimationClip("petIdle", 1f, true);
            animator.DefaultState = "petIdle";
            if (hidden) pet.SetActive(false);
            pets[i] = animator;
        }
        return pets;
    }

    /// <summary>
    /// The position is relative to the parent: it equals the canvas position under a parent at the
    /// origin, while "yesBtn" at -200 on the hidden panel lies at 1500.
    /// </summary>
    public static SceneObject CanvasButton(SceneObject parent, string name, float x, float y, SceneObject target, string operation, string? argument = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        parent.AddChild(o);
        o.AddComponent(new UiImage { Size = new Vector2(180, 180), Sprite = "ui/" + name });
        var button = o.AddComponent(new UiButton { Size = new Vector2(180, 180) });
        // A wrong operation name or argument stops the scene build with the reason, rather than
        // leaving a button that does nothing when pressed.
        if (!button.Bind(target, operation, argument, out var why)) throw new InvalidOperationException(why);
        return o;
    }

    private static SoundSource Sound(SceneObject on, string clip) =>
        on.AddComponent(new SoundSource { Clip = new SoundClip(clip, 0.3f) });

    /// <summary>A world object that a selection button's drag can be tried on.</summary>
    public static SceneObject WorldDragButton(string name, float x, float y)
    {
        // The object is returned unattached; the caller spawns it into the active scene, or first
        // puts it under a parent. Its collider, one unit square and centred, lets a pointer at its
        // position hit it.
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        o.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
        o.AddComponent(new selectionDrag());
        return o;
    }

    public void Dispose() => Rt.Dispose();
}
