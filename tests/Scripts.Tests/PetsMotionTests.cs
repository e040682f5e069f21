/*
 * Plays the pets' clips in a real GameRuntime and checks where the body, shadow and items end up.
 * Pet writes a scene with one pet, loads it and returns the pet; Frames then advances the virtual
 * clock, 60 steps to a second. Each test calls Pet once before it steps, and reads positions
 * between the steps.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

/// <summary>The pets' clips played by their animators in a running game, on the virtual clock.</summary>
public sealed class PetsMotionTests : IDisposable
{
    private readonly PetsContentFolder _folder = new();
    private readonly GameRuntime _game = new(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });

    public void Dispose()
    {
        _game.Dispose();
        _folder.Dispose();
    }

    private SceneObject Pet(string kind, string overrides = "")
    {
        // Build is called for the scene file it writes; the scene it returns is dropped, and the
        // game builds its own from that file below. The overrides text is pasted in after the
        // position, so it has to begin with a comma.
        _folder.Build($"[{{ \"prefab\": \"pet_{kind}\", \"position\": [3, -2]{overrides} }}]");
        _game.Scenes.Register("Pets", _folder.Library().BuilderFor("Pets"));
        _game.Scenes.LoadNow("Pets");
        return _game.Find(kind)!;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _game.Step();
    }

    [Fact]
    public void A_pet_breathes_from_the_start()
    {
        var body = Pet("bear").Find("body")!;
        // One second is half of the 2-second breath, where the height peaks at 1.03; another 60
        // frames bring it back to 1.
        Frames(60);
        Assert.Equal(1.03f, body.LocalScale.Y, 2);
        Frames(60);
        Assert.Equal(1f, body.LocalScale.Y, 2);
        Assert.Equal(1f, body.LocalScale.X);
    }

    [Theory]
    [InlineData("cat", "petWalk 1")]
    [InlineData("bunny", "petWalk 3")]
    [InlineData("duck", "petWalk 7")]
    public void A_walk_comes_in_from_the_left_and_stops_at_the_place_the_scene_gave_the_pet(string kind, string state)
    {
        var pet = Pet(kind);
        var body = pet.Find("body")!;
        var shadow = pet.Find("shadow")!;
        // Half a second of breathing first, so the walk has to take over from a body that is
        // already stretched.
        Frames(30);
        pet.GetComponent<Animator>()!.Play(state);
        // Read before any step: Play has to put the first pose in place at once, or the pet would
        // show at its resting place for a frame.
        Assert.Equal(-6f, body.LocalPosition.X, 3);
        Assert.Equal(-6f, shadow.LocalPosition.X, 3);

        Frames(75);
        Assert.InRange(body.LocalPosition.X, -4.5f, -1.5f);

        // 75 and 90 frames make 2.75 seconds in all, by which time the walk must have finished.
        Frames(90);
        // The clip moves the body and shadow inside the pet, so the pet itself keeps the 3, -2
        // from the scene.
        Assert.Equal(new Vector3(3, -2, 0), pet.LocalPosition);
        Assert.True(Vector3.Distance(Vector3.Zero, body.LocalPosition) < 1e-3f, $"the body ends at {body.LocalPosition}");
        Assert.True(Vector3.Distance(Vector3.Zero, shadow.LocalPosition) < 1e-3f);
        Assert.Equal(0f, body.LocalEulerAngles.Z, 3);
        Assert.Equal(Vector3.One, body.LocalScale);
    }

    [Fact]
    public void The_check_up_items_under_the_body_drip_from_the_nose_from_the_start_and_jump_with_the_pet()
    {
        // Switches off the pet's own mouth and hangs the check-up items under the body, where they
        // inherit its movement.
        var pet = Pet("piglet", ", \"overrides\": { \"body/mouth\": { \"active\": false }, \"body\": { \"children\": [ { \"prefab\": \"pet_items_checkup_piglet\" } ] } }");
        var drip = pet.Find("body/items/noseParticle")!;
        var emitter = drip.GetComponent<ParticleEmitter>()!;
        Frames(60);
        Assert.True(emitter.IsPlaying);
        Assert.True(emitter.ParticleCount > 0, "no drops after a second");
        foreach (var drop in emitter.Particles) Assert.True(drop.Position.Y < drip.Position.Y + 0.06f, "a drop rose above the nose"); // they start within 0.05 of it

        var lips = pet.Find("body/items/lipsSad")!;
        var before = lips.Position.Y;
        pet.GetComponent<Animator>()!.Play("petAni");
        // 18 frames are 0.3 seconds, a moment when the pet is in the air; the height is compared
        // in world space, because the local one would not change.
        Frames(18);
        Assert.True(lips.Position.Y > before + 0.2f, "the mouth stayed behind when the pet jumped");
    }
}
