/*
 * Runs the Sample scene in a real runtime, from its content file to a button click that must reach
 * the sound source, and then checks a few of its other components.
 */
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Content;

public class SampleSceneTests
{
    [Fact]
    public void The_sample_scene_runs_and_its_button_plays_the_coin_sound()
    {
        var rt = new GameRuntime(new RuntimeOptions { LogOutput = TextWriter.Null, KeepTrace = true, Seed = 1 });
        GameContent.Library().RegisterAll(rt.Scenes);
        Assert.True(rt.Scenes.LoadNow("Sample"));
        rt.Step();

        var button = rt.Find("Canvas/PlayButton")!.GetComponent<UiButton>()!;
        // Click can reach an operation just when the button was bound to one, so this separates a
        // broken binding from a silent sound.
        Assert.True(button.IsBound);
        Assert.Equal("Play", button.Operation);
        var played = new List<string>();
        // Subscribed after loading, so sounds from the scene's start would not be counted with the
        // click's.
        rt.Audio.Played += s => played.Add(s.Clip!.Name);
        button.Click();
        Assert.Equal(new[] { "coin" }, played);
        Assert.True(rt.Find("CoinSound")!.GetComponent<SoundSource>()!.IsPlaying);

        Assert.True(rt.Find("Tray/tool")!.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal("Play", rt.Find("Canvas/PlayButton/label")!.GetComponent<UiLabel>()!.Text);
        var burst = rt.Find("Burst")!.GetComponent<ParticleEmitter>()!;
        burst.Play();
        rt.Step();
        Assert.True(burst.IsPlaying);
    }
}
