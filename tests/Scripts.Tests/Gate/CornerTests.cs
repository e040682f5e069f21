/*
 * Drives the grown-ups' corner through taps on a running game and checks what its labels and
 * switches show, what the settings store holds and what the audio does with it. A test starts a
 * GrownUpWorld, which loads a scene and steps one frame, and may seed settings through beforeLoad
 * so that they are in place before the scene loads. Tests about saved data pass a folder of their
 * own, and disposing a world and starting another on the same folder plays the part of a restart.
 */
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Gate;

/// <summary>The grown-ups' corner: its choices are stored under their own keys and survive a restart.</summary>
public sealed class CornerTests
{
    /// <summary>
    /// The GUID gives each call its own folder, so tests cannot read one another's settings.
    /// </summary>
    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cc-corner-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Get throws with the path and scene when the object is missing, so a renamed object fails
    /// here and not as a wrong text.
    /// </summary>
    private static string Text(GrownUpWorld w, string path) => w.Get(path).GetComponent<UiLabel>()!.Text;

    private static string Face(GrownUpWorld w, string path) => w.Get(path).GetComponent<UiImage>()!.Sprite;

    [Fact]
    public void The_corner_says_when_the_last_save_failed_and_when_one_landed_since()
    {
        var folder = NewFolder();
        var blocked = Path.Combine(folder, "blocked");
        // A plain file at this path means no data folder can be created beneath it, which makes
        // the save fail.
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var w = GrownUpWorld.Start(GrownUps.CornerScene, Path.Combine(blocked, "data"));
        Assert.Equal("", Text(w, "Canvas/card/saveNote"));
        w.Tap("Canvas/card/musicDown"); // a change the disk cannot take
        // Flush comes before the next tap so that the failure has already happened when the note
        // is read.
        w.Rt.Settings.Flush();
        w.Tap("Canvas/card/musicUp");
        Assert.StartsWith("COINS NOT SAVED SINCE ", Text(w, "Canvas/card/saveNote"));

        File.Delete(blocked); // room again: the next try lands
        // Runs past two whole retry periods, so a wait begun by the earlier failure is over before
        // the next flush.
        w.Rt.RunFor((float)Platform.Storage.SettingsStore.RetrySeconds * 2 + 0.5f);
        w.Rt.Settings.Flush();
        w.Tap("Canvas/card/musicDown");
        Assert.EndsWith(", SAVED SINCE", Text(w, "Canvas/card/saveNote"));
    }

    [Fact]
    public void The_choices_made_in_the_corner_are_there_after_a_restart()
    {
        var folder = NewFolder();
        using (var w = GrownUpWorld.Start(GrownUps.CornerScene, folder))
        {
            Assert.Equal(("100", "100", "ui/switch_on", "ui/switch_off"),
                (Text(w, "Canvas/card/musicValue"), Text(w, "Canvas/card/effectsValue"), Face(w, "Canvas/card/soundToggle"), Face(w, "Canvas/card/easyTouchToggle")));
            w.Tap("Canvas/card/musicDown");
            w.Tap("Canvas/card/musicDown");
            w.Tap("Canvas/card/musicDown");
            // Ten taps take 100 to 0 and two more must change nothing. Without the stop the value
            // would reach -20, and the tap up would give -10, not 10.
            for (var i = 0; i < 12; i++) w.Tap("Canvas/card/effectsDown"); // stops at 0
            w.Tap("Canvas/card/effectsUp");
            w.Tap("Canvas/card/soundToggle");
            w.Tap("Canvas/card/easyTouchToggle");
        }
        using var again = GrownUpWorld.Start(GrownUps.CornerScene, folder);
        var s = again.Rt.Settings;
        // Three taps down make 100 into 70. The two switches are stored in opposite senses:
        // bgsound 1 means the music is off, while easyTouch 1 means easy touch is on.
        Assert.Equal((70, 10, 1, 1), (s.GetInt("musicVolume"), s.GetInt("sfxVolume"), s.GetInt("bgsound"), s.GetInt("easyTouch")));
        Assert.Equal(("70", "10", "ui/switch_off", "ui/switch_on"),
            (Text(again, "Canvas/card/musicValue"), Text(again, "Canvas/card/effectsValue"), Face(again, "Canvas/card/soundToggle"), Face(again, "Canvas/card/easyTouchToggle")));
        // The background tune is off, and the effects play at a tenth.
        Assert.False(again.Get("ExitPanel/bgSound").ActiveSelf);
        Assert.Equal(0.1f, again.Rt.Audio.EffectsVolume, 3);
        Assert.Equal(0.7f, again.Rt.Audio.MusicVolume, 3);
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("-5", 100)]
    [InlineData("101", 100)]
    [InlineData("2147483647", 100)]
    [InlineData("loud", 100)]
    [InlineData("0", 0)]
    [InlineData("55", 55)]
    public void A_stored_volume_out_of_its_range_reads_full(string stored, int reads)
    {
        using var w = GrownUpWorld.Start(GrownUps.CornerScene, beforeLoad: rt =>
        {
            foreach (var key in new[] { "musicVolume", "sfxVolume" })
            {
                // Numbers are stored as integers, even those out of range; "loud" does not parse
                // and goes in as text, which tests a value of the wrong type.
                if (int.TryParse(stored, out var n)) rt.Settings.SetInt(key, n);
                else rt.Settings.SetString(key, stored);
            }
        });
        Assert.Equal(reads.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(w, "Canvas/card/musicValue"));
        Assert.Equal(reads / 100f, w.Rt.Audio.EffectsVolume, 3);
        w.Tap("Canvas/card/musicUp");
        // The step starts from the volume as read, not as stored: -5 reads 100 and stays 100,
        // while 55 becomes 65.
        Assert.Equal(Math.Min(100, reads + 10), w.Rt.Settings.GetInt("musicVolume"));
    }

    [Fact]
    public void A_corrupt_settings_file_gives_every_choice_its_default()
    {
        var folder = NewFolder();
        // The closing brace is missing. The 3 differs from the default of 100, so a value salvaged
        // from the broken text would show.
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{ \"musicVolume\": 3");
        using var w = GrownUpWorld.Start(GrownUps.CornerScene, folder);
        Assert.Equal(("100", "100", "ui/switch_on", "ui/switch_off"),
            (Text(w, "Canvas/card/musicValue"), Text(w, "Canvas/card/effectsValue"), Face(w, "Canvas/card/soundToggle"), Face(w, "Canvas/card/easyTouchToggle")));
    }

    [Fact]
    public void The_corner_shows_the_games_version_from_its_version_file()
    {
        // Climbs from the test binaries' folder to the nearest parent holding VERSION, so the test
        // needs that file somewhere above its output.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "VERSION"))) root = root.Parent!;
        var version = File.ReadAllText(Path.Combine(root.FullName, "VERSION")).Trim();
        using var w = GrownUpWorld.Start(GrownUps.CornerScene);
        Assert.Equal("VERSION " + version, Text(w, "Canvas/card/versionValue"));
    }

    [Fact]
    public void Coins_are_reset_only_after_the_confirmation()
    {
        using var w = GrownUpWorld.Start(GrownUps.CornerScene, beforeLoad: rt => rt.Settings.SetInt("TotalCoins", 37));
        Assert.Equal("37", Text(w, "Canvas/card/coinsValue"));
        Assert.False(w.Get("Canvas/card/resetConfirm").ActiveSelf);
        w.Tap("Canvas/card/resetBtn");
        // Refusing first proves that opening the confirmation alone leaves the 37 coins untouched.
        w.Tap("Canvas/card/resetConfirm/resetNo");
        Assert.Equal(37, w.Rt.Settings.GetInt("TotalCoins"));
        w.Tap("Canvas/card/resetBtn");
        w.Tap("Canvas/card/resetConfirm/resetYes");
        Assert.Equal((0, "0"), (w.Rt.Settings.GetInt("TotalCoins"), Text(w, "Canvas/card/coinsValue")));
        Assert.False(w.Get("Canvas/card/resetConfirm").ActiveSelf);
    }

    [Fact]
    public void The_consent_button_opens_the_form_and_its_choice_comes_back_to_the_corner()
    {
        using var w = GrownUpWorld.Start(GrownUps.CornerScene);
        w.Tap("Canvas/card/consentBtn");
        w.Frames(1);
        Assert.Equal("ConsentForm", w.Scene);
        w.Tap("Canvas/NotNow");
        // The form's choice is itself guarded: the gate must be answered before the corner
        // returns.
        w.AnswerRightly();
        w.Frames(1);
        Assert.Equal(GrownUps.CornerScene, w.Scene);
        w.Tap("Canvas/card/backBtn");
        w.Frames(1);
        Assert.Equal("MainScene", w.Scene);
    }

    [Fact]
    public void The_music_follows_the_music_volume_and_every_other_sound_the_effects_volume()
    {
        using var w = GrownUpWorld.Start(beforeLoad: rt => { rt.Settings.SetInt("musicVolume", 50); rt.Settings.SetInt("sfxVolume", 20); });
        w.Frames(1);
        var tune = w.Get("ExitPanel/bgSound").GetComponent<SoundSource>()!;
        var click = w.Get("clickSOund").GetComponent<SoundSource>()!;
        // The tune's own 0.45 is scaled by the music setting, 50 / 100, giving 0.225; the click
        // gets only the effects setting, 20 / 100.
        Assert.Equal((0.45f * 0.5f, 0.2f), (tune.EffectiveVolume, click.EffectiveVolume));
    }
}
