using System.Globalization;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The grown-ups' corner's card of family rules, opened from its own row: the child lock switch, the
/// play time a day (off, 15, 30, 45 or 60 minutes) and the time played today. Every choice is stored
/// at once.
/// </summary>
public sealed class FamilyCorner : Platform.Components.Component, Platform.Components.IFrameUpdate
{
    /// <summary>The card; hidden until its row's button is pressed.</summary>
    public SceneObject? panel;

    public UiImage? lockToggle;
    public UiLabel? playTimeValue;
    public UiLabel? playedValue;
    public Platform.Audio.SoundSource? sample;

    /// <summary>Art of a switch that is on, and one that is off.</summary>
    public string OnSprite = "";
    public string OffSprite = "";

    private int _shownMinutes = -1;

    protected override void OnFirstRun()
    {
        panel?.SetActive(false);
        Refresh();
    }

    public void Open()
    {
        panel?.SetActive(true);
        Refresh();
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>A press on the card itself: it keeps presses from the corner beneath.</summary>
    public void Stay()
    {
    }

    public void ToggleChildLock()
    {
        var settings = Runtime.Settings;
        var on = !FamilyRules.ChildLockOn(settings);
        settings.SetInt(FamilyRules.ChildLock, on ? 1 : 0);
        // The music as the grown-up leaves it is the grown-up's choice the speaker then follows.
        if (on) settings.SetInt(FamilyRules.CornerMusicOff, GrownUpSettings.BackgroundSoundOn(settings) ? 0 : 1);
        Refresh();
        sample?.Play();
    }

    public void PlayTimeDown() => StepPlayTime(-1);

    public void PlayTimeUp() => StepPlayTime(1);

    private void StepPlayTime(int by)
    {
        var times = FamilyRules.PlayTimes;
        var at = Array.IndexOf(times, FamilyRules.PlayLimitMinutes(Runtime.Settings));
        var next = times[Math.Clamp(at + by, 0, times.Length - 1)];
        Runtime.Settings.SetInt(FamilyRules.PlayMinutes, next);
        Refresh();
        sample?.Play();
    }

    public void OnFrame()
    {
        // The minutes played go on while the corner is open.
        if (panel is { ActiveSelf: true } && PlayedMinutes() != _shownMinutes) Refresh();
    }

    private int PlayedMinutes() => PlayTimer.PlayedToday(Runtime) / 60;

    private void Refresh()
    {
        var settings = Runtime.Settings;
        if (lockToggle != null) lockToggle.Sprite = FamilyRules.ChildLockOn(settings) ? OnSprite : OffSprite;
        var limit = FamilyRules.PlayLimitMinutes(settings);
        if (playTimeValue != null) playTimeValue.Text = limit == 0 ? "OFF" : limit.ToString(CultureInfo.InvariantCulture) + " MIN";
        _shownMinutes = PlayedMinutes();
        if (playedValue != null) playedValue.Text = _shownMinutes.ToString(CultureInfo.InvariantCulture) + " MIN";
    }
}
