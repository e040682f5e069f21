/*
 * Builds the "Good" fixture scene through the content library and compares the result with literal
 * values, from the camera and transforms to component fields, sprites, colliders, sounds, clips
 * and buttons. Each test gets its own scene, by way of Good() or the library, and mostly picks
 * objects out of it by path with At(). The expected values mirror the fixture's scene file, so a
 * change to that file has to be matched here. A built scene is not live, so the last test also
 * loads it through a GameRuntime's scene manager.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Platform.Tests.Content;

public class SceneBindingTests
{
    /// <summary>
    /// Builds again at each call, so tests that use Assert.Same must take both sides from one
    /// returned scene.
    /// </summary>
    private static Scene.Scene Good() => ContentFolders.FixtureLibrary().Build("Good");

    /// <summary>
    /// Splits at the first slash only: for "Tray/tool/tip" the root is "Tray" and Find gets
    /// "tool/tip". A path without a slash is the root itself.
    /// </summary>
    private static SceneObject At(Scene.Scene scene, string path)
    {
        var slash = path.IndexOf('/');
        // Single makes a missing root, or two roots of the same name, fail here rather than in a
        // later assertion.
        var root = scene.Roots.Single(r => r.Name == (slash < 0 ? path : path[..slash]));
        // The throw belongs to Find alone, since ?? binds tighter than the conditional; a child
        // that is not found is reported with its full path.
        return slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException(path);
    }

    [Fact]
    public void Camera_roots_and_transforms_come_from_the_file()
    {
        var scene = Good();
        Assert.Equal(12f, scene.Camera.Height);
        Assert.Equal(new Vector2(1, 2), scene.Camera.Position);
        Rgba.TryParseHex("#203040", out var bg);
        Assert.Equal(bg, scene.Camera.Background);
        // The sequences are compared in order, so the roots must stand in the scene just as
        // listed.
        Assert.Equal(new[] { "Board", "Coins", "Pets", "Tray", "Bursts", "NextButton" }, scene.Roots.Select(r => r.Name));

        var tray = At(scene, "Tray");
        Assert.Equal(new Vector3(-6, -3.5f, 0), tray.LocalPosition);
        Assert.Equal(15f, tray.LocalEulerAngles.Z);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), tray.LocalScale);
        var tool = At(scene, "Tray/tool");
        Assert.Equal("Finish", tool.Tag);
        Assert.Equal(new Vector3(1, 2, 1), tool.LocalScale);
        Assert.Equal("Untagged", tray.Tag);
        Assert.False(At(scene, "Pets/dog").ActiveSelf);
        Assert.Equal("GameController", At(scene, "Board").Tag);
    }

    [Fact]
    public void Object_component_list_enum_vector_and_colour_fields_are_bound()
    {
        var scene = Good();
        var board = At(scene, "Board").GetComponent<ClinicBoard>()!;
        var coins = At(scene, "Coins");
        // Same, not Equal: a reference has to resolve to the very object in this scene. The line
        // after asks the same of a field typed as a component, which gets the SoundSource found on
        // that object.
        Assert.Same(coins, board.coin);
        Assert.Same(coins.GetComponent<SoundSource>(), board.coinsSound);
        Assert.Equal(new[] { At(scene, "Pets/cat"), At(scene, "Pets/dog") }, board.Animals);
        // An object and its own child may both be listed; the order of the references is kept.
        Assert.Equal(new[] { At(scene, "Tray/tool"), At(scene, "Tray/tool/tip") }, board.tools);
        Assert.Equal(new[] { At(scene, "Bursts/a").GetComponent<ParticleEmitter>(), At(scene, "Bursts/b").GetComponent<ParticleEmitter>() }, board.explosion);
        Assert.Same(At(scene, "Tray/tool").GetComponent<ClinicTool>(), board.firstTool);
        Assert.Equal(Ease.easeInCubic, board.ease);
        Assert.Equal(LoopMode.pingPong, board.loop);
        Assert.Equal(new Vector3(-20, 2, 0), board.parkAt);
        Assert.Equal(new Vector2(0.5f, -0.5f), board.offset);
        Assert.Equal(new Rgba(1, 0.5f, 0.25f, 0.75f), board.cl);
        Assert.Equal(3, board.count);
        Assert.Equal(0.25f, board.fillValue);
        Assert.True(board.isStop);
        // A leading @ marks a reference only where the field takes an object or component; in a
        // string field it stays part of the text.
        Assert.Equal("@not a reference in a text field", board.title);
        Assert.Null(board.optional);
        Assert.Equal("case differs from Label", board.Label);
        Assert.Equal(new Dictionary<string, float> { ["a"] = 1.5f, ["b"] = -2f }, board.Weights);
        // The numbers are out of order on purpose of the check: a list that was sorted while being
        // bound would fail.
        Assert.Equal(new[] { 3, 1, 2 }, board.Steps);
    }

    [Fact]
    public void Sprites_colliders_sounds_and_clips_are_set_up()
    {
        var scene = Good();
        var tool = At(scene, "Tray/tool");
        var sprite = tool.GetComponent<SpriteDisplay>()!;
        Assert.Equal("sample/tool", sprite.Sprite);
        // The alpha is a byte over 255, so 128 gives about 0.502; writing 0.5f here would not be
        // equal.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), sprite.Color);
        Assert.Equal(7, sprite.SortingOrder);
        Assert.Equal(MaskInteraction.VisibleInsideMask, sprite.MaskInteraction);
        Assert.False(sprite.Visible);

        var box = tool.GetComponent<BoxCollider>()!;
        // The size is taken from the art at a hundred art units to one world unit: 120 / 100 = 1.2
        // and 80 / 100 = 0.8.
        Assert.Equal(new Vector2(1.2f, 0.8f), box.Size); // the art's viewBox is 120 × 80
        Assert.Equal(new Vector2(0, 0.1f), box.Offset);
        Assert.False(box.Enabled);
        Assert.Equal(0.25f, At(scene, "Tray/tool/tip").GetComponent<CircleCollider>()!.Radius);
        // The sprite section comes first, then the collider, then the components in file order.
        Assert.Equal(new[] { "SpriteDisplay", "BoxCollider", "ClinicTool" }, tool.Components.Select(c => c.GetType().Name));

        var coins = At(scene, "Coins");
        var sound = coins.GetComponent<SoundSource>()!;
        Assert.Equal(new SoundClip("coin", 0.6f), sound.Clip);
        Assert.Equal(0.5f, sound.Volume);
        var player = coins.GetComponent<AnimationPlayer>()!;
        // The current clip is also the first entry in the player's list of clips, checked on the
        // next line.
        Assert.Equal("coinPop", player.Clip!.Name);
        Assert.Equal(new[] { "coinPop", "petIdle" }, player.Clips.Select(c => c.Name));
        var animator = At(scene, "Pets/cat").GetComponent<Animator>()!;
        Assert.Equal("petIdle", animator.States["idle"].Name);
        Assert.Equal("idle", animator.DefaultState);

        Assert.Equal(12, At(scene, "Bursts/a").GetComponent<ParticleEmitter>()!.BurstCount);
        Assert.True(At(scene, "Bursts/a").GetComponent<ParticleEmitter>()!.Enabled);
        Assert.False(At(scene, "Bursts/b").GetComponent<ParticleEmitter>()!.Enabled);
    }

    [Fact]
    public void Buttons_are_bound_to_their_target_operation_and_argument()
    {
        var scene = Good();
        var next = At(scene, "NextButton").GetComponent<PressButton>()!;
        // The target is bound to the object, while the operation stays a name. A button without an
        // argument has null, as Home shows below.
        Assert.Same(At(scene, "Board"), next.Target);
        Assert.Equal("Next", next.Operation);
        Assert.Equal("level2", next.Argument);
        var home = At(scene, "NextButton/Home").GetComponent<PressButton>()!;
        Assert.Equal("GoToSelection", home.Operation);
        Assert.Null(home.Argument);
    }

    [Fact]
    public void A_built_scene_is_detached_until_the_scene_manager_loads_it()
    {
        var library = ContentFolders.FixtureLibrary();
        var scene = library.Build("Good");
        Assert.All(scene.Roots, r => Assert.False(r.IsLive));

        var rt = new Loop.GameRuntime(new Loop.RuntimeOptions { LogOutput = TextWriter.Null, KeepTrace = true });
        // Registering comes before loading, because LoadNow finds a scene by its registered name.
        library.RegisterAll(rt.Scenes);
        Assert.Contains("Good", rt.Scenes.Names);
        // LoadNow finishes within the call: the active name and the live objects are checked
        // without any Step.
        Assert.True(rt.Scenes.LoadNow("Good"));
        Assert.Equal("Good", rt.Scenes.ActiveName);
        var board = rt.Find("Board")!.GetComponent<ClinicBoard>()!;
        // The loaded scene must be wired to its own objects, not to those of the detached scene
        // built above.
        Assert.Same(rt.Find("Coins"), board.coin);
        Assert.True(board.coin!.IsLive);
        Assert.Equal(12f, rt.Scenes.Active.Camera.Height);
    }
}
