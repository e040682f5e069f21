/*
 * Holds the tissue in the shipped "level2" and compares the music's volume before the touch,
 * during the rub and after the next step has begun.
 */
using System.Numerics;
using CuddleClinic.Platform.Audio;

namespace CuddleClinic.Scripts.Tests.Aids;

public class MusicDuckTests
{
    [Fact]
    public void The_tune_ducks_while_the_tissue_rubs_and_comes_back_when_the_step_is_done()
    {
        using var rt = ShippedGame.Start("level2");
        rt.Settings.SetInt(EasyTouch.SettingKey, 1);
        var music = ExitPanel.Instance!.GameObject.GetChild(1).GetComponent<SoundSource>()!;
        var tissue = rt.Find("tissue")!;
        for (var i = 0; i < 600 && !ToolReach.IsOffered(tissue); i++) rt.Step();
        rt.RunFor(0.5f);
        var full = music.Volume;
        Assert.True(music.IsPlaying);

        var size = rt.Input.ScreenSize;
        // The pointer takes screen coordinates, so the tissue's world position goes through the
        // camera first.
        var at = rt.Scenes.Active.Camera.WorldToScreen(new Vector2(tissue.Position.X, tissue.Position.Y), size.X, size.Y);
        rt.Input.SetPointer(at, true);
        rt.RunFor(1f);
        Assert.Equal(full * MusicDuck.DuckedLevel, music.Volume, 3);

        // Held there until the rub is done and the next step begins.
        for (var i = 0; i < 600 && !rt.Trace.Events.Any(e => e.Kind == "seq" && e.Name == "thermoMeterBlink"); i++) rt.Step();
        // The finger lifts only after the next step's sequence has started or 600 frames have
        // passed; the half second then gives the volume time to return.
        rt.Input.SetPointer(at, false);
        rt.RunFor(0.5f);
        Assert.Equal(full, music.Volume, 3);
    }
}
