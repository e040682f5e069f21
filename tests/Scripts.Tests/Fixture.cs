/*
 * Builds a minimal scene in code and runs it in a GameRuntime, for tests that need the controller
 * without the shipped content. Start creates the runtime, registers the scene with a builder
 * callback, loads it and, unless told not to, steps one frame. The callback fills the public
 * properties, gathers root objects through Add and hands them to the scene. Tests then drive it
 * with Frames and the pointer methods and read the properties or the runtime's trace. Dispose has
 * to be called at the end, as it also removes the temporary data folder.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;
using CuddleClinic.Scripts;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// A small activity scene built in code: the controller with its bar, label, hand indicator, sounds
/// and bursts; a tray with one tool ("thermoMeter") and its zone ("thermoDummy"); a held button
/// ("bp2"). Tests add what else they need before the scene starts.
/// </summary>
internal sealed class Fixture : IDisposable
{
    public const string DefaultScene = "fixture";

    private Fixture(GameRuntime rt, string? dataFolder)
    {
        Rt = rt;
        DataFolder = dataFolder;
    }

    public GameRuntime Rt { get; }
    public string? DataFolder { get; }
    /// <summary>
    /// Null until the builder has run. A bare scene sets only this and Controller; the objects and
    /// interface parts below then stay null unless the test's own build step needs none of them.
    /// </summary>
    public level1 Ctrl { get; private set; } = null!;
    public SceneObject Controller { get; private set; } = null!;
    public SceneObject Hand { get; private set; } = null!;
    public UiSlider Bar { get; private set; } = null!;
    public UiLabel Label { get; private set; } = null!;
    public SceneObject Tray { get; private set; } = null!;
    public SceneObject Tool { get; private set; } = null!;
    public SceneObject Zone { get; private set; } = null!;
    public SceneObject Button { get; private set; } = null!;

    /// <summary>
    /// Roots gathered by the current run of the builder. They enter the scene only when that run
    /// ends, so an Add made after loading does not reach the loaded scene.
    /// </summary>
    private readonly List<SceneObject> _roots = new();

    /// <summary>
    /// Builds the scene, lets <paramref name="build"/> add to it, loads it and runs its first frame
    /// (the controller's scene start).
    /// </summary>
    public static Fixture Start(string scene = DefaultScene, Action<Fixture>? build = null,
        bool onDisk = false, Action<GameRuntime>? beforeLoad = null, int seed = 1, bool runFirstFrame = true,
        bool bare = false)
    {
        string? folder = null;
        // Without onDisk the folder stays null and Dispose has nothing to delete. The Guid gives
        // each fixture its own folder, so tests running side by side do not share data.
        if (onDisk)
        {
            folder = Path.Combine(Path.GetTempPath(), "cc-scripts-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
        }
        var rt = new GameRuntime(new RuntimeOptions
        {
            Seed = seed,
            KeepTrace = true,
            LogOutput = TextWriter.Null,
            DataFolder = folder,
        });
        var f = new Fixture(rt, folder);
        // Empty scenes under these names let the code under test load them. The scene being tested
        // is skipped because it is registered below with its real builder.
        foreach (var other in new[] { "level1", "level2", "level3", "level4", "Selection1", "Selection2", "elsewhere" })
            if (other != scene) rt.Scenes.Register(other, _ => { });
        rt.Scenes.Register(scene, s =>
        {
            // If the scene is loaded again this callback runs again; clearing keeps the roots of
            // the earlier run out of the new scene.
            f._roots.Clear();
            if (bare) f.BuildBare();
            else f.BuildDefaults();
            // Runs after the default objects exist and before the roots are handed over, so a test
            // can both change the defaults and call Add here.
            build?.Invoke(f);
            foreach (var r in f._roots) s.Add(r);
        });
        // The runtime exists but the scene is not loaded yet, so this is where a test prepares
        // what the controller will find at its start.
        beforeLoad?.Invoke(rt);
        rt.Scenes.LoadNow(scene);
        // Leaving out this frame lets a test inspect or change the scene before the controller's
        // scene start has run.
        if (runFirstFrame) rt.Step();
        return f;
    }

    /// <summary>Adds a root object to the scene being built.</summary>
    public SceneObject Add(SceneObject root)
    {
        _roots.Add(root);
        return root;
    }

    /// <summary>
    /// The position is local to the parent. Without a parent the object belongs to no scene until
    /// it is passed to Add.
    /// </summary>
    public static SceneObject Obj(string name, float x = 0, float y = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
        parent?.AddChild(o);
        return o;
    }

    /// <summary>
    /// The clip name is what SoundsPlayed looks for in the trace.
    /// </summary>
    public static SoundSource Sound(SceneObject on, string clip) =>
        on.AddComponent(new SoundSource { Clip = new SoundClip(clip, 1f) });

    /// <summary>A tool as the content lays one out: sprite, collider, drag, contact and an idle pulse that is off.</summary>
    public static SceneObject MakeTool(string name, float x, float y, SceneObject? parent = null)
    {
        var t = Obj(name, x, y, parent);
        t.AddComponent(new SpriteDisplay { Sprite = "tools/" + name });
        t.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
        t.AddComponent(new level1DragTool());
        t.AddComponent(new level1Collider());
        t.AddComponent(new ScaleHelper2 { FinalScale = new Vector3(1.1f, 1.1f, 1f), Enabled = false });
        return t;
    }

    /// <summary>
    /// The collider starts disabled, so the zone takes no contact until something enables it.
    /// </summary>
    public static SceneObject MakeZone(string name, float x, float y, SceneObject? parent = null)
    {
        var z = Obj(name, x, y, parent);
        z.AddComponent(new SpriteDisplay { Sprite = "zones/" + name });
        z.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Enabled = false });
        return z;
    }

    /// <summary>A controller whose content left every field empty.</summary>
    private void BuildBare()
    {
        Controller = Add(Obj("controller"));
        Ctrl = Controller.AddComponent(new level1());
    }

    private void BuildDefaults()
    {
        Controller = Add(Obj("controller"));
        Ctrl = Controller.AddComponent(new level1());

        Hand = Add(Obj("handIndi"));
        Hand.AddComponent(new AnimationPlayer { Clip = new AnimationClip("handAni", 1f, true) });
        Hand.SetActive(false);

        var barObj = Add(Obj("statusSlider"));
        Bar = barObj.AddComponent(new UiSlider());
        var labelObj = Add(Obj("TotalCoins"));
        Label = labelObj.AddComponent(new UiLabel());

        var coin = Add(Obj("coin"));
        coin.AddComponent(new AnimationPlayer { Clip = new AnimationClip("coinAni", 1f, false) });

        var sounds = Add(Obj("sounds"));
        var bursts = Add(Obj("explosions"));
        var levelBtns = Add(Obj("levelBtns"));
        levelBtns.SetActive(false);
        var levelUp = Add(Obj("levelUp"));
        levelUp.SetActive(false);

        Tray = Add(Obj("toolParent"));
        // The tool enters the scene as a child of the tray, so it is not passed to Add. The tray
        // stands at the origin, which makes (2, -1) its world position as well.
        Tool = MakeTool("thermoMeter", 2, -1, Tray);
        Zone = Add(MakeZone("thermoDummy", -3, 2));
        Button = Add(MakeTool("bp2", 5, -3));

        // Assigns the references that the scene's content would otherwise supply. Other fields
        // keep what a new controller has, and a test that needs them sets them in build.
        var c = Ctrl;
        c.coin = coin;
        c.TotalCoins = Label;
        c.statusSlider = Bar;
        c.handIndi = Hand;
        c.levelBtns = levelBtns;
        c.levelUp = levelUp;
        c.toolParent = Tray;
        c.thermoMeter = Tool;
        c.thermoDummy = Zone;
        c.bp2 = Button;
        // The sound sources share one object, so they are told apart by field or clip name, not by
        // looking up the component.
        c.coinsSound = Sound(sounds, "coins");
        c.clickSound = Sound(sounds, "click");
        c.completion = Sound(sounds, "completion");
        c.cheersSound = Sound(sounds, "cheers");
        c.congratzSound = Sound(sounds, "congratz");
        c.levelUpSound = Sound(sounds, "levelUp");
        c.explosion = [bursts.AddComponent(new ParticleEmitter()), bursts.AddComponent(new ParticleEmitter())];
        c.explosion1 = bursts.AddComponent(new ParticleEmitter());
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Rt.Step();
    }

    /// <summary>Puts the pointer over a world point, held or not; it is read at the next frame.</summary>
    public void PointerAt(Vector2 world, bool held)
    {
        // Converts with the runtime's current screen size and the active scene's camera, so the
        // scene must be loaded first.
        var size = Rt.Input.ScreenSize;
        var screen = Rt.Scenes.Active.Camera.WorldToScreen(world, size.X, size.Y);
        Rt.Input.SetPointer(screen, held);
    }

    /// <summary>Puts the pointer somewhere and lets one frame read it.</summary>
    public void LatchPointer(Vector2 world, bool held)
    {
        PointerAt(world, held);
        Rt.Step();
    }

    /// <summary>
    /// Counts from the start of the run; to see what one action started, compare with a count taken
    /// before it.
    /// </summary>
    public int SequencesStarted(string name) => Rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name == name);

    /// <summary>
    /// The list is a copy in trace order, so calls made later do not appear in it.
    /// </summary>
    public List<string> Calls() => Rt.Trace.Events.Where(e => e.Kind == "call").Select(e => e.Name!).ToList();

    public int SoundsPlayed(string clip) => Rt.Trace.Events.Count(e => e.Kind == "sound" && e.Name == clip);

    /// <summary>
    /// Fetches a component of whatever type is asked for, not only a drag. The ! checks nothing at
    /// run time.
    /// </summary>
    public static T Drag<T>(SceneObject o) where T : Component => o.GetComponent<T>()!;

    public void Dispose()
    {
        // The runtime goes first, so that it is shut down before its data folder is deleted.
        Rt.Dispose();
        if (DataFolder != null)
        {
            // A folder that is already gone is ignored too, since DirectoryNotFoundException is an
            // IOException.
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { /* a leftover temp folder is harmless */ }
        }
    }
}
