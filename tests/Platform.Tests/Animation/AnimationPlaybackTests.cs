/*
 * Checks how keyframed clips are sampled and how AnimationPlayer and Animator write the samples
 * onto a tree of scene objects. The playback tests build the same small pet, attach a player or
 * animator, advance the world by frames and read the properties back. Sixty frames make one
 * second, so a frame count converts directly into a clip time. Most expected numbers come from the
 * keys in Hop. The test framework creates a new instance for each test case, so worlds are not
 * shared, and Dispose closes the one that was used.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tests.Tweens;

namespace CuddleClinic.Platform.Tests.Animation;

public class AnimationPlaybackTests : IDisposable
{
    private readonly TweenWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Pairs up a flat list of times and values: 0, 0, 0.5, 0.4 becomes the keys (0 s, 0) and (0.5
    /// s, 0.4). The list must have an even length, because each step also reads the element at i +
    /// 1.
    /// </summary>
    private static AnimationTrack Track(string path, AnimatedProperty property, params float[] timeValuePairs)
    {
        var keys = new List<Keyframe>();
        for (var i = 0; i < timeValuePairs.Length; i += 2) keys.Add(new Keyframe(timeValuePairs[i], timeValuePairs[i + 1]));
        return new AnimationTrack(path, property, keys);
    }

    /// <summary>A pet with a body (sprite) and, under it, a face that can be shown and hidden.</summary>
    private SceneObject Pet()
    {
        // The position is away from the origin, so a player that overwrote this untracked property
        // would be noticed.
        var pet = new SceneObject("pet") { LocalPosition = new Vector3(4, -1, 0) };
        var body = pet.AddChild(new SceneObject("body"));
        // Hop animates only the alpha of this colour, so the other channels must survive each
        // write.
        body.AddComponent(new SpriteDisplay { Color = new Rgba(1, 0.5f, 0.25f, 1) });
        body.AddChild(new SceneObject("face"));
        return pet;
    }

    /// <summary>
    /// Paths are relative to the object that carries the player, and the empty path is that object
    /// itself. At 0.25 s the tracks give height 0.2, rotation 10, alpha 0.75, face shown and scale
    /// 1.25; the tests below use these numbers again and again.
    /// </summary>
    private static AnimationClip Hop(bool loop = false) => new("hop", 1f, loop, new[]
    {
        Track("body", AnimatedProperty.PositionY, 0, 0, 0.5f, 0.4f, 1, 0),
        Track("body", AnimatedProperty.RotationZ, 0, 0, 0.25f, 10, 0.75f, -10, 1, 0),
        Track("body", AnimatedProperty.ColorA, 0, 1, 1, 0),
        Track("body/face", AnimatedProperty.Active, 0, 1, 0.5f, 0, 0.8f, 1),
        Track("", AnimatedProperty.ScaleX, 0, 1, 1, 2),
        Track("tail", AnimatedProperty.RotationZ, 0, 0, 1, 90), // no tail on this pet: ignored
    });

    /// <summary>
    /// At 0.6 s the track is a fifth of the way from the key at 0.5 s to the one at 1 s, so 0.4
    /// falls to 0.4 × 0.8 = 0.32. The times -1 and 3 lie outside the keys and take the value of the
    /// nearest end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.6f, 0.32f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void A_track_blends_linearly_between_keys_and_holds_its_ends(float time, float expected)
    {
        var track = Track("", AnimatedProperty.PositionY, 0, 0, 0.5f, 0.4f, 1, 0);
        Assert.Equal(expected, track.Sample(time), 5);
    }

    /// <summary>
    /// A flag holds the value of the latest key reached, and a key counts from its exact time.
    /// Linear blending would give 0.02 at 0.49 s instead of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.49f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.79f, 0f)]
    [InlineData(0.8f, 1f)]
    public void The_active_flag_steps_from_key_to_key(float time, float expected)
    {
        var track = Track("", AnimatedProperty.Active, 0, 1, 0.5f, 0, 0.8f, 1);
        Assert.Equal(expected, track.Sample(time));
    }

    [Fact]
    public void A_played_clip_is_sampled_on_the_game_clock_on_the_object_and_its_descendants()
    {
        var pet = _world.Runtime.Scenes.Spawn(Pet());
        var body = pet.Find("body")!;
        var face = pet.Find("body/face")!;
        var player = pet.AddComponent(new AnimationPlayer { Clip = Hop() });

        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(0f, body.LocalPosition.Y); // the first pose is written at once

        _world.Frames(15); // 0.25 s
        Assert.Equal(0.2f, body.LocalPosition.Y, 4);
        Assert.Equal(10f, body.LocalEulerAngles.Z, 4);
        Assert.Equal(0.75f, body.GetComponent<SpriteDisplay>()!.Color.A, 4);
        // Writing the alpha has to keep the rest of the colour, so red is compared without a
        // tolerance.
        Assert.Equal(new Rgba(1, 0.5f, 0.25f, 0.75f).R, body.GetComponent<SpriteDisplay>()!.Color.R);
        Assert.True(face.ActiveSelf);
        Assert.Equal(1.25f, pet.LocalScale.X, 4);
        Assert.Equal(new Vector3(4, -1, 0), pet.LocalPosition); // only tracked properties are touched

        // Rotation is now midway between 10 at 0.25 s and -10 at 0.75 s, hence 0, while the face
        // has just reached the key that hides it.
        _world.Frames(15); // 0.5 s
        Assert.Equal(0.4f, body.LocalPosition.Y, 4);
        Assert.Equal(0f, body.LocalEulerAngles.Z, 4);
        Assert.False(face.ActiveSelf);

        // 48 frames in all land exactly on the key at 0.8 s; a clock that fell slightly short
        // would still show the face hidden.
        _world.Frames(18); // 0.8 s
        Assert.True(face.ActiveSelf);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_pose()
    {
        var pet = _world.Runtime.Scenes.Spawn(Pet());
        var player = pet.AddComponent(new AnimationPlayer { Clip = Hop() });
        player.Play();
        // 59 frames are about 0.983 s, so the clip is still running; the next frame reaches its
        // length of 1 s. The final pose must be written before playback ends, or scale and alpha
        // would stay just short of 2 and 0.
        _world.Frames(59);
        Assert.True(player.IsPlaying);
        _world.Frames(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, pet.LocalScale.X);
        Assert.Equal(0f, pet.Find("body")!.GetComponent<SpriteDisplay>()!.Color.A);

        // A player that was still writing would put the scale back to 2 during the next frames.
        pet.LocalScale = Vector3.One;
        _world.Frames(30);
        Assert.Equal(Vector3.One, pet.LocalScale); // a finished clip writes nothing more
    }

    [Fact]
    public void A_looping_clip_starts_again_and_keeps_playing()
    {
        var pet = _world.Runtime.Scenes.Spawn(Pet());
        var player = pet.AddComponent(new AnimationPlayer { Clip = Hop(loop: true) });
        player.Play();
        // Five whole passes and 0.25 s: the height must match that of a first pass at 0.25 s.
        _world.Frames(60 * 5 + 15);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.2f, pet.Find("body")!.LocalPosition.Y, 3);
    }

    [Fact]
    public void Stop_holds_the_pose_and_play_by_name_switches_the_clip()
    {
        var pet = _world.Runtime.Scenes.Spawn(Pet());
        var body = pet.Find("body")!;
        var player = pet.AddComponent<AnimationPlayer>();
        player.Clips.Add(Hop());
        // This clip sinks by 1 in 0.5 s, so 15 frames from its own start give -0.5.
        player.Clips.Add(new AnimationClip("sink", 0.5f, false, new[] { Track("body", AnimatedProperty.PositionY, 0, 0, 0.5f, -1) }));

        player.Play(); // no current clip yet: nothing
        Assert.False(player.IsPlaying);
        // An unknown name is ignored without an exception.
        player.Play("nothing by that name");
        Assert.False(player.IsPlaying);

        player.Play("hop");
        _world.Frames(15);
        // Stop neither rewinds nor finishes the clip. Had it run on for the next 15 frames, the
        // height would be 0.4 and not 0.2.
        player.Stop();
        _world.Frames(15);
        Assert.False(player.IsPlaying);
        Assert.Equal(0.2f, body.LocalPosition.Y, 4);

        player.Play("sink");
        Assert.Equal("sink", player.Clip!.Name);
        _world.Frames(15);
        Assert.Equal(-0.5f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Play_on_start_plays_the_clip_when_the_scene_starts()
    {
        var pet = Pet();
        // The player is attached before the scene exists, and nothing here calls Play: loading the
        // scene has to start it.
        var player = pet.AddComponent(new AnimationPlayer { Clip = Hop(), PlayOnStart = true });
        _world.Runtime.Scenes.Register("withPet", s => s.RootList.Add(pet));
        _world.Runtime.Scenes.LoadNow("withPet");
        Assert.True(player.IsPlaying);
        _world.Frames(30);
        Assert.Equal(0.4f, pet.Find("body")!.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_animator_starts_in_its_default_state_and_switches_state_from_0()
    {
        var pet = Pet();
        var body = pet.Find("body")!;
        var animator = pet.AddComponent<Animator>();
        // States are filled in before Spawn, because spawning is what enters the default state.
        // The key is the name that Play takes and CurrentState reports; the clip's own name may
        // differ, as with "petAni", which holds the clip "hop".
        animator.States["idle"] = new AnimationClip("idle", 2f, true, new[] { Track("body", AnimatedProperty.RotationZ, 0, 0, 1, 20, 2, 0) });
        animator.States["petAni"] = Hop();
        animator.DefaultState = "idle";

        _world.Runtime.Scenes.Spawn(pet);
        Assert.Equal("idle", animator.CurrentState);
        _world.Frames(30);
        Assert.Equal(10f, body.LocalEulerAngles.Z, 3);

        animator.Play("petAni");
        Assert.Equal("petAni", animator.CurrentState);
        // The 0.5 s spent in idle are not carried over into the new state.
        Assert.Equal(0f, animator.StateTime);
        _world.Frames(15);
        Assert.Equal(0.2f, body.LocalPosition.Y, 4);
        Assert.Equal(10f, body.LocalEulerAngles.Z, 3); // now the hop's rotation at 0.25 s

        // Without a restart the clip would stand at 0.75 s after the next 30 frames, where the
        // height is 0.2 and not 0.4.
        animator.Play("petAni"); // the same state again starts over
        _world.Frames(30);
        Assert.Equal(0.4f, body.LocalPosition.Y, 4);
        _world.Frames(30);
        Assert.False(animator.IsPlaying);

        // An unknown state leaves the current one in place, even though that one has finished.
        animator.Play("no such state");
        Assert.Equal("petAni", animator.CurrentState);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_goes_on_when_enabled_again()
    {
        var pet = Pet();
        var body = pet.Find("body")!;
        var animator = pet.AddComponent<Animator>();
        animator.States["petAni"] = Hop();
        _world.Runtime.Scenes.Spawn(pet);
        Assert.Equal("", animator.CurrentState); // no default state: nothing plays

        animator.Play("petAni");
        _world.Frames(15);
        // Disabled frames do not count: 15 before and 15 after make 0.5 s, the top of the hop. Had
        // time run on, the clip would have ended at height 0.
        animator.Enabled = false;
        _world.Frames(30);
        Assert.Equal(0.2f, body.LocalPosition.Y, 4);
        animator.Enabled = true;
        _world.Frames(15);
        Assert.Equal(0.4f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_state_played_before_the_first_enable_wins_over_the_default()
    {
        var pet = Pet();
        // Spawning an inactive pet delays the animator's first enable, so that Play can come
        // before it. Enabling must then not replace the chosen state with the default.
        pet.SetActive(false);
        var animator = pet.AddComponent<Animator>();
        animator.States["idle"] = new AnimationClip("idle", 1f, true);
        animator.States["petWalk 7"] = Hop();
        animator.DefaultState = "idle";
        _world.Runtime.Scenes.Spawn(pet);

        animator.Play("petWalk 7");
        pet.SetActive(true);
        Assert.Equal("petWalk 7", animator.CurrentState);
    }
}
