using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Gate;

/// <summary>The grown-ups' family rules in the game's own scenes: the child lock and the play time.</summary>
public sealed class FamilyRulesTests
{
    private static GrownUpWorld Start(string first, params (string Key, int Value)[] settings) =>
        GrownUpWorld.Start(first, beforeLoad: rt =>
        {
            rt.Scenes.Register(PlayTimer.NightScene, Menus.MenuContent.Library().BuilderFor(PlayTimer.NightScene));
            rt.App.Now = () => new DateTime(2026, 5, 4, 17, 0, 0);
            foreach (var (key, value) in settings) rt.Settings.SetInt(key, value);
        });

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_exit_cards_tick_quits_at_once_or_with_the_lock_on_asks_the_gate_first(int childLock, bool quitsAtOnce)
    {
        using var w = Start("MainScene", (FamilyRules.ChildLock, childLock));
        w.Rt.Input.KeyDown(Key.Escape);
        w.Frames(1);
        w.Tap("ExitPanel/panel/yesBtn");
        Assert.Equal(quitsAtOnce, w.Rt.App.QuitRequested);
        if (quitsAtOnce) return;
        Assert.Contains(("opened", "quit", (string?)null), w.GateEvents());
        w.AnswerRightly();
        Assert.True(w.Rt.App.QuitRequested);
    }

    [Theory]
    // lock, the corner's music off, bgsound stored: what three presses of the speaker store, and the face it starts on
    [InlineData(0, 1, 1, new[] { 1, 0, 1 }, "ui/sound_on")]   // no lock: as ever, the speaker undoes the corner
    [InlineData(1, 1, 1, new[] { 1, 1, 1 }, "ui/sound_off")]  // the lock: the grown-up's "off" wins
    [InlineData(1, 0, 0, new[] { 1, 0, 1 }, "ui/sound_on")]   // the lock, music on: the speaker still works
    [InlineData(1, 0, 1, new[] { 0, 1, 0 }, "ui/sound_off")]  // ... from the music as it is
    public void With_the_lock_on_the_menus_speaker_follows_the_corners_music(int childLock, int cornerOff, int bgsound, int[] stored, string face)
    {
        using var w = Start("MainScene", (FamilyRules.ChildLock, childLock), (FamilyRules.CornerMusicOff, cornerOff), ("bgsound", bgsound));
        var image = w.Get("Canvas/soundBtn").GetComponent<UiImage>()!;
        Assert.Equal(face, image.Sprite);
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            w.Tap("Canvas/soundBtn");
            seen.Add(w.Rt.Settings.GetInt("bgsound"));
        }
        Assert.Equal(stored, seen);
    }

    [Fact]
    public void The_corners_card_switches_the_lock_and_steps_the_play_time_and_shows_the_time_played()
    {
        using var w = Start(GrownUps.CornerScene, (FamilyRules.PlayedDay, 20260504), (FamilyRules.PlayedSeconds, 754));
        Assert.False(w.Get("family/panel").ActiveSelf);
        w.Tap("family/openBtn");
        Assert.True(w.Get("family/panel").ActiveSelf);
        Assert.Equal("12 MIN", w.Get("family/panel/playedValue").GetComponent<UiLabel>()!.Text);
        w.Tap("family/panel/lockToggle");
        Assert.Equal(1, w.Rt.Settings.GetInt(FamilyRules.ChildLock));
        var value = w.Get("family/panel/playTimeValue").GetComponent<UiLabel>()!;
        var shown = new List<string> { value.Text };
        for (var i = 0; i < 5; i++) { w.Tap("family/panel/playUp"); shown.Add(value.Text); }
        w.Tap("family/panel/playDown");
        shown.Add(value.Text);
        Assert.Equal(["OFF", "15 MIN", "30 MIN", "45 MIN", "60 MIN", "60 MIN", "45 MIN"], shown);
        Assert.Equal(45, w.Rt.Settings.GetInt(FamilyRules.PlayMinutes));
        // The card keeps presses from the corner beneath it.
        w.Tap("Canvas/card/easyTouchToggle");
        Assert.Equal(0, w.Rt.Settings.GetInt(GrownUpSettings.EasyTouch));
        w.Tap("family/panel/closeBtn");
        Assert.False(w.Get("family/panel").ActiveSelf);
    }

    [Fact]
    public void When_the_play_time_is_up_the_step_in_hand_finishes_then_the_pet_sleeps_until_a_grown_up_passes_the_gate()
    {
        // Fifteen minutes a day, of which ten seconds are left.
        using var w = Start("MainScene", (FamilyRules.PlayMinutes, 15), (FamilyRules.PlayedDay, 20260504), (FamilyRules.PlayedSeconds, 15 * 60 - 10),
            ("characterSelected", 2));
        w.Rt.RunFor(9);
        Assert.Equal("MainScene", w.Scene);
        // Held on something when the time is up: the night waits for the hand to let go.
        w.Rt.Input.SetPointer(new System.Numerics.Vector2(5, 5), true);
        w.Rt.RunFor(5);
        Assert.Equal("MainScene", w.Scene);
        w.Rt.Input.SetPointer(new System.Numerics.Vector2(5, 5), false);
        w.Rt.RunFor((float)PlayTimer.CalmSeconds + 0.2f);
        Assert.Equal(PlayTimer.NightScene, w.Scene);
        w.Rt.RunFor(3);
        // The bunny asleep, the music silent.
        Assert.True(w.Get("characters/bunny").ActiveSelf);
        Assert.True(w.Get("characters/bunny/body/eyes_closed").ActiveSelf);
        Assert.False(w.Get("ExitPanel/bgSound").ActiveSelf);
        Assert.True(FamilyRules.PlayedToday(w.Rt.Settings, w.Rt.App.Now()) >= 15 * 60);

        // A wrong answer keeps the night; the right one brings the title back with another play time.
        w.Tap("Canvas/grownUpsBtn");
        Assert.True(w.Gate.IsOpen);
        w.Tap(w.Gate.WrongPress!);
        w.Rt.RunFor(3);
        Assert.Equal(PlayTimer.NightScene, w.Scene);
        w.Tap("Canvas/grownUpsBtn");
        w.AnswerRightly();
        w.Frames(2);
        Assert.Equal("MainScene", w.Scene);
        w.Rt.RunFor(60);
        Assert.Equal("MainScene", w.Scene);
    }
}
