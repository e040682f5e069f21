/*
 * Checks when a SoundSource counts as playing while frames advance the game clock. Each test
 * starts its own runtime, adds a source to an object and watches IsPlaying, together with the
 * runtime's sound events or trace where these matter. Sixty frames make one second, so a clip of
 * 0.5 s lasts 30 frames.
 */
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tests.Physics;

namespace CuddleClinic.Platform.Tests.Audio;

public class SoundSourceTests
{
    [Fact]
    public void A_clip_plays_for_its_length_on_the_game_clock()
    {
        var rt = TestWorld.Start();
        var source = rt.Scenes.Spawn(new SceneObject("s")).AddComponent(new SoundSource { Clip = new SoundClip("click", 0.5f) });
        var played = new List<string>();
        rt.Audio.Played += s => played.Add(s.Clip!.Name);

        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        // The event is raised inside Play itself, as no frame has run yet.
        Assert.Equal(["click"], played);
        Assert.Contains(rt.Trace.Events, e => e is { Kind: "sound", Name: "click" });

        rt.Frames(29); // 0.483 s
        Assert.True(source.IsPlaying);
        rt.Frames(1);  // 0.5 s
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_playing_again_restarts_it()
    {
        var rt = TestWorld.Start();
        var source = rt.Scenes.Spawn(new SceneObject("s")).AddComponent(new SoundSource { Clip = new SoundClip("bg", 0.2f), Loop = true });
        var stops = 0;
        rt.Audio.Stopped += _ => stops++;
        source.Play();
        // Two seconds, ten times the clip's length.
        rt.Frames(120);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, stops);

        source.Loop = false;
        source.Play();
        rt.Frames(6);
        // The clip lasts 12 frames. Without the restart it would end 6 frames from here; with it,
        // the eleventh frame still plays and the twelfth ends it.
        source.Play(); // restarts: another 0.2 s from here
        rt.Frames(11);
        Assert.True(source.IsPlaying);
        rt.Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Hiding_the_object_stops_it_and_play_on_start_plays_when_shown()
    {
        var rt = TestWorld.Start();
        var obj = new SceneObject("s");
        // Hidden before it is spawned, so PlayOnStart has to wait until the object is first shown.
        obj.SetActive(false);
        var source = obj.AddComponent(new SoundSource { Clip = new SoundClip("door", 2f), PlayOnStart = true });
        rt.Scenes.Spawn(obj);
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_or_is_heard()
    {
        var rt = TestWorld.Start();
        var source = rt.Scenes.Spawn(new SceneObject("s")).AddComponent(new SoundSource());
        // Playing without a clip does nothing and leaves no sound event in the trace.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(rt.Trace.Events, e => e.Kind == "sound");
    }
}
