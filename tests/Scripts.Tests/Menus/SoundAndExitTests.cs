/*
 * Plays the menu scenes through MenuWorld and checks the sound switch, the background sound that
 * follows it and the exit panel. Each test starts a world of its own, clicks objects by name or
 * presses a key, steps frames where the effect arrives later, and then reads settings, sprites and
 * scene objects back. The switch and the sound are tied together through the stored number
 * "bgsound", where 1 goes with the off picture and 0 with the on picture.
 */
using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Menus;

public class SoundAndExitTests
{
    [Theory]
    [InlineData("MainScene")]
    [InlineData("Selection2")]
    [InlineData("Selection1")]
    public void Three_presses_of_the_sound_switch_store_1_0_1_and_swap_its_face(string scene)
    {
        using var w = MenuWorld.Start(scene);
        var image = w.Get("soundBtn").GetComponent<UiImage>()!;
        var stored = new List<int>();
        var faces = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            w.Click("soundBtn");
            stored.Add(w.Rt.Settings.GetInt("bgsound"));
            faces.Add(image.Sprite);
        }
        Assert.Equal([1, 0, 1], stored);
        Assert.Equal(["ui/sound_off", "ui/sound_on", "ui/sound_off"], faces);
    }

    [Fact]
    public void Each_scene_starts_its_switch_on_whatever_is_stored()
    {
        using var w = MenuWorld.Start("Selection2");
        // The press turns the sound off, so the next scene loads while the stored value says off.
        w.Click("soundBtn"); // stores 1
        w.Click("backBtn");
        w.Frames(1);
        Assert.Equal("MainScene", w.Scene);
        // The stored value is still 1 here. A switch that took its state from the setting would
        // turn 1 into 0; storing 1 again shows that it began as on.
        w.Click("soundBtn");
        Assert.Equal(1, w.Rt.Settings.GetInt("bgsound"));
    }

    [Fact]
    public void The_background_sound_follows_bgsound_in_the_next_frame()
    {
        using var w = MenuWorld.Start();
        var music = w.Get("ExitPanel/bgSound");
        var source = music.GetComponent<SoundSource>()!;
        Assert.True(music.ActiveSelf);
        Assert.True(source.IsPlaying);

        w.Click("soundBtn");
        // The sound object reacts to the setting in a frame update, so a step is needed between
        // the click and the checks.
        w.Frames(1);
        Assert.False(music.ActiveSelf);
        Assert.False(source.IsPlaying);

        w.Click("soundBtn");
        w.Frames(1);
        Assert.True(music.ActiveSelf);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Loading_the_panels_scene_again_leaves_one_panel_the_first()
    {
        using var w = MenuWorld.Start();
        // Kept from before the scene change, so that the panel found at the end can be compared by
        // identity and not just by name.
        var first = w.Get("ExitPanel");
        Assert.Null(first.Parent);
        w.Click("startBtn");
        w.RunUntil(12);
        Assert.Equal("Selection2", w.Scene);
        w.Click("backBtn");
        w.Frames(2);
        Assert.Equal("MainScene", w.Scene);

        var panels = new List<Platform.Scene.SceneObject>();
        // Looks through the whole runtime by component, so a second panel brought in by the reload
        // would show up as a second entry.
        w.Rt.ForEachObject(o => { if (o.GetComponent<ExitPanel>() != null) panels.Add(o); });
        Assert.Equal([first], panels);
        Assert.Same(first.GetComponent<ExitPanel>(), ExitPanel.Instance);
        Assert.Equal(0, w.Rt.ErrorCount);
    }

    [Fact]
    public void The_back_key_brings_the_panel_in_no_sends_it_out_and_yes_quits()
    {
        using var w = MenuWorld.Start("Selection1");
        var panel = w.Get("ExitPanel/panel");
        Assert.Equal(new Vector3(1700, 0, 0), panel.LocalPosition);

        w.Rt.Input.KeyDown(Key.Escape);
        w.Frames(1);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        Assert.True(panel.ActiveSelf);

        w.Click("noBtn");
        // The panel is put away by moving it 1700 to the side; it stays active in both places, so
        // its position is what tells shown from hidden.
        Assert.Equal(new Vector3(1700, 0, 0), panel.LocalPosition);
        Assert.True(panel.ActiveSelf);
        Assert.False(w.Rt.App.QuitRequested);

        // Brings the panel back first, because the tap below lands on the canvas position the yes
        // button has at that moment.
        w.Rt.Input.KeyDown(Key.Escape);
        w.Frames(1);
        w.TapCanvas(w.Button("yesBtn").CanvasPosition);
        Assert.True(w.Rt.App.QuitRequested);
        Assert.Equal(0, w.Rt.App.ExitCode);
    }
}
