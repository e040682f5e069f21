using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.DesktopProbe;

/// <summary>Scenes of known content whose pixels and sounds a test can predict.</summary>
public static class ProbeScenes
{
    public static readonly Rgba Background = new(0.2f, 0.4f, 0.8f, 1f);

    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register("smoke", scene =>
        {
            scene.Camera.Background = Background;
            Sprite(scene, "red", "test/red_square", new Vector3(-4, 2, 0), 0);
            Sprite(scene, "missing", "test/not_there", new Vector3(4, -2, 0), 0);
            // A green square shows only through a round mask: green in the disc, background in its corners.
            var mask = new SceneObject("mask") { LocalPosition = new Vector3(0, 2, 0) };
            mask.AddComponent(new SpriteMask { Sprite = "test/disc" });
            scene.Add(mask);
            var green = Sprite(scene, "green", "test/green_square", new Vector3(0, 2, 0), 1);
            green.GetComponent<SpriteDisplay>()!.MaskInteraction = MaskInteraction.VisibleInsideMask;
            // Sorting: the bar's later sorting order puts it above the red square it overlaps.
            Sprite(scene, "bar", "test/wide_bar", new Vector3(-4, 1.3f, 0), 5);
            var half = Sprite(scene, "faded", "test/red_square", new Vector3(4, 2, 0), 0);
            half.GetComponent<SpriteDisplay>()!.Color = new Rgba(1, 1, 1, 0.5f);

            // Still particles: a burst of yellow discs that stay where they are born.
            var sparks = new SceneObject("sparks") { LocalPosition = new Vector3(6, -3.5f, 0) };
            sparks.AddComponent(new ParticleEmitter
            {
                Sprite = "test/disc",
                BurstCount = 3,
                Speed = 0,
                SpeedVariation = 0,
                Size = 1,
                Lifetime = 100,
                StartColor = new Rgba(1, 1, 0, 1),
                EndColor = new Rgba(1, 1, 0, 1),
                PlayOnStart = true,
            });
            scene.Add(sparks);

            // The canvas layer: an image, a half-full slider and a line of digits.
            var canvas = new SceneObject("Canvas");
            scene.Add(canvas);
            var image = new SceneObject("image") { LocalPosition = new Vector3(-760, -400, 0) };
            image.AddComponent(new UiImage { Sprite = "test/green_square", Size = new Vector2(200, 200) });
            canvas.AddChild(image);
            var slider = new SceneObject("slider") { LocalPosition = new Vector3(0, -450, 0) };
            slider.AddComponent(new UiSlider { Size = new Vector2(600, 60), Value = 0.5f, BackgroundColor = new Rgba(1, 1, 1, 1), FillColor = new Rgba(0, 0.6f, 0, 1) });
            canvas.AddChild(slider);
            var label = new SceneObject("coins") { LocalPosition = new Vector3(0, -250, 0) };
            label.AddComponent(new UiLabel { Text = "1234", FontSize = 140, Size = new Vector2(700, 160), Color = new Rgba(0, 0, 0, 1) });
            canvas.AddChild(label);
        });
        runtime.Scenes.Register("backdrop", scene =>
        {
            scene.Camera.Background = Background;
            Sprite(scene, "room", "test/backdrop", Vector3.Zero, -10);
            Sprite(scene, "red", "test/red_square", new Vector3(0, 0, 0), 0);
        });
        runtime.Scenes.Register("wide", scene =>
        {
            scene.Camera.Background = Background;
            Sprite(scene, "room", "test/wide_room", Vector3.Zero, -10);
            Sprite(scene, "red", "test/red_square", new Vector3(0, 0, 0), 0);
            // Beside the view: a piece of the room's furniture (drawn there) and a tool waiting (not drawn there).
            Sprite(scene, "furniture", "test/red_square", new Vector3(-10.4f, 3, 0), 5);
            Sprite(scene, "tool", "test/green_square", new Vector3(10.4f, 3, 0), 30);
        });
        runtime.Scenes.Register("cover", scene =>
        {
            // A shade over the whole canvas, as a dim behind a card is.
            scene.Camera.Background = Background;
            var canvas = new SceneObject("Canvas");
            scene.Add(canvas);
            var dim = new SceneObject("dim");
            dim.AddComponent(new UiImage { Size = new Vector2(1920, 1080), Color = new Rgba(1, 0, 1, 1) });
            canvas.AddChild(dim);
        });
        runtime.Scenes.Register("switching", scene =>
        {
            scene.Camera.Background = Background;
            var o = new SceneObject("switcher");
            o.AddComponent(new SceneSwitcher { At = 0.29, Scene = "hiding" });
            scene.Add(o);
        });
        runtime.Scenes.Register("hiding", scene =>
        {
            // A red square over the whole view that the scene's first step hides: never seen.
            scene.Camera.Background = Background;
            var red = Sprite(scene, "red", "test/red_square", Vector3.Zero, 0);
            red.LocalScale = new Vector3(20);
            red.AddComponent(new HideAtStart());
        });
        runtime.Scenes.Register("stills", scene =>
        {
            // Still sprites above, below and among moving ones, and controls over them: a frame drawn
            // over the still layers must match one drawn item by item.
            scene.Camera.Background = Background;
            Sprite(scene, "room", "test/backdrop", Vector3.Zero, -10);
            Sprite(scene, "red", "test/red_square", new Vector3(-3, 0.5f, 0), 0);
            var faded = Sprite(scene, "faded", "test/green_square", new Vector3(0, 0, 0), 3);
            faded.GetComponent<SpriteDisplay>()!.Color = new Rgba(1, 1, 1, 0.5f);
            var turned = Sprite(scene, "turned", "test/red_square", new Vector3(4, -2, 0), 0);
            turned.LocalEulerAngles = new Vector3(0, 0, 30);
            turned.LocalScale = new Vector3(0.7f);
            Sprite(scene, "corner", "test/disc", new Vector3(-6, 3.5f, 0), 5);
            // In front of the room, drawn inside the view: on a wide window the bands stay the room's.
            Sprite(scene, "pet", "test/green_square", new Vector3(7, 3, 0), 12);
            // Moves from the start, passing over the red square and under the faded one.
            Sprite(scene, "glider", "test/disc", new Vector3(-1, 0.2f, 0), 1).AddComponent(new Glider { Reach = 3.5f });
            // Stands still for a while (and joins the still layers), then moves over the others.
            Sprite(scene, "late", "test/wide_bar", new Vector3(2, 1, 0), 4).AddComponent(new Glider { From = 0.6, Reach = 2f, Speed = 3f });
            var canvas = new SceneObject("Canvas");
            scene.Add(canvas);
            var image = new SceneObject("image") { LocalPosition = new Vector3(-200, 0, 0) };
            image.AddComponent(new UiImage { Sprite = "test/green_square", Size = new Vector2(200, 200), Color = new Rgba(1, 1, 1, 0.7f) });
            canvas.AddChild(image);
            var label = new SceneObject("label") { LocalPosition = new Vector3(300, 400, 0) };
            label.AddComponent(new UiLabel { Text = "123", FontSize = 60, Size = new Vector2(300, 100) });
            canvas.AddChild(label);
        });
        runtime.Scenes.Register("sound", scene =>
        {
            var o = new SceneObject("speaker");
            o.AddComponent(new SoundSource { Clip = new SoundClip("beep", 0.5f), PlayOnStart = true });
            scene.Add(o);
        });
        runtime.Scenes.Register("hum", scene =>
        {
            // The beep over and over, for as long as the game runs.
            var o = new SceneObject("speaker");
            o.AddComponent(new SoundSource { Clip = new SoundClip("beep", 0.5f), PlayOnStart = true, Loop = true });
            scene.Add(o);
        });
        runtime.Scenes.Register("busy", scene => BusyScene(scene, 300));
        runtime.Scenes.Register("later", scene =>
        {
            // Art that is not on screen at the scene's load shows in the middle of play: two hidden
            // sprites, then one that the scene's script makes hidden a frame after the load.
            scene.Camera.Background = Background;
            Sprite(scene, "red", "test/red_square", new Vector3(-4, 2, 0), 0);
            Sprite(scene, "backdrop", "test/backdrop", new Vector3(4, 3, 0), -1);
            var green = Sprite(scene, "green", "test/green_square", new Vector3(0, 2, 0), 1);
            green.SetActive(false);
            var bar = Sprite(scene, "bar", "test/wide_bar", new Vector3(-4, -2, 0), 2);
            bar.SetActive(false);
            var o = new SceneObject("revealer");
            o.AddComponent(new Revealer { Shows = { (0.5, green), (0.8, bar) }, MadeLater = "test/disc" });
            scene.Add(o);
        });
        runtime.Scenes.Register("empty", _ => { });
        runtime.Scenes.Register("taps", scene =>
        {
            // One target over the whole view: every press anywhere in the window lands on it.
            var pad = new SceneObject("pad");
            pad.AddComponent(new BoxCollider { Size = new Vector2(1000, 1000) });
            pad.AddComponent(new TapCounter());
            scene.Add(pad);
        });
        runtime.Scenes.Register("quit", scene =>
        {
            var o = new SceneObject("quitter");
            o.AddComponent(new Quitter { At = 0.3, Code = 3 });
            scene.Add(o);
        });
    }

    /// <summary>Many sprites moving a little every frame, as a busy activity scene would.</summary>
    public static void BusyScene(Scene scene, int count)
    {
        var random = new Random(7);
        string[] art = ["test/red_square", "test/green_square", "test/disc", "test/wide_bar"];
        for (var i = 0; i < count; i++)
        {
            var o = Sprite(scene, "s" + i, art[i % art.Length],
                new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0), random.Next(0, 10));
            o.LocalScale = new Vector3(0.3f + random.NextSingle() * 0.5f);
            o.AddComponent(new Spinner { Speed = random.NextSingle() * 90 - 45 });
        }
    }

    private static SceneObject Sprite(Scene scene, string name, string art, Vector3 at, int order)
    {
        var o = new SceneObject(name) { LocalPosition = at };
        o.AddComponent(new SpriteDisplay { Sprite = art, SortingOrder = order });
        scene.Add(o);
        return o;
    }
}
