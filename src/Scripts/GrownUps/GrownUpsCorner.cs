using System.Globalization;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The grown-ups' corner, reached from the title screen through the gate: background sound, the
/// music and effects volumes, easy touch, the consent form, what the game keeps, and resetting the
/// coins (after a confirmation). Every choice is stored at once under its own key.
/// </summary>
public sealed class GrownUpsCorner : SceneController<GrownUpsCorner>
{
    /// <summary>Where the back button leads.</summary>
    public string backScene = "MainScene";

    public UiImage? soundToggle;
    public UiSlider? musicBar;
    public UiLabel? musicValue;
    public UiSlider? effectsBar;
    public UiLabel? effectsValue;
    public UiImage? easyTouchToggle;
    public UiLabel? coinsValue;

    /// <summary>Which version this is, for a grown-up reporting a fault.</summary>
    public UiLabel? versionValue;
    /// <summary>Says when the last save failed (a full or read-only disk); empty while saves land.</summary>
    public UiLabel? saveNote;

    /// <summary>The "reset all coins?" question with its tick and cross; hidden until asked.</summary>
    public Platform.Scene.SceneObject? resetConfirm;

    /// <summary>Played after every choice, at the effects volume just chosen, so the grown-up hears it.</summary>
    public Platform.Audio.SoundSource? sample;

    /// <summary>Art of a switch that is on, and one that is off.</summary>
    public string OnSprite = "";
    public string OffSprite = "";

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        resetConfirm?.SetActive(false);
        if (versionValue != null) versionValue.Text = "VERSION " + GameVersion.Text;
        Refresh();
    }

    public void ToggleBackgroundSound()
    {
        var on = GrownUpSettings.BackgroundSoundOn(Runtime.Settings);
        Runtime.Settings.SetInt(GrownUpSettings.BackgroundSound, on ? 1 : 0);
        Runtime.Settings.SetInt(FamilyRules.CornerMusicOff, on ? 1 : 0);
        Refresh();
        sample?.Play();
    }

    public void MusicDown() => Step(GrownUpSettings.MusicVolume, -GrownUpSettings.VolumeStep);

    public void MusicUp() => Step(GrownUpSettings.MusicVolume, GrownUpSettings.VolumeStep);

    public void EffectsDown() => Step(GrownUpSettings.EffectsVolume, -GrownUpSettings.VolumeStep);

    public void EffectsUp() => Step(GrownUpSettings.EffectsVolume, GrownUpSettings.VolumeStep);

    public void ToggleEasyTouch()
    {
        var on = GrownUpSettings.IsOn(Runtime.Settings, GrownUpSettings.EasyTouch);
        Runtime.Settings.SetInt(GrownUpSettings.EasyTouch, on ? 0 : 1);
        Refresh();
        sample?.Play();
    }

    /// <summary>The consent form; its buttons come back here.</summary>
    public void OpenConsent()
    {
        if (Runtime.Instances.Get<AdsController>() is { GameObject.IsLive: true } ads) ads.LoadConsentScene();
        else Runtime.Scenes.Load(Platform.Ads.ConsentForm.SceneName);
    }

    public void AskReset() => resetConfirm?.SetActive(true);

    public void ConfirmReset()
    {
        if (resetConfirm is { ActiveInHierarchy: false }) return;
        Runtime.Settings.SetInt("TotalCoins", 0);
        resetConfirm?.SetActive(false);
        Refresh();
    }

    public void CancelReset() => resetConfirm?.SetActive(false);

    public void Back() => Runtime.Scenes.Load(backScene);

    private void Step(string key, int by)
    {
        var v = Math.Clamp(GrownUpSettings.Volume(Runtime.Settings, key) + by, 0, GrownUpSettings.FullVolume);
        Runtime.Settings.SetInt(key, v);
        GrownUpSettings.ApplyVolumes(Runtime);
        Refresh();
        sample?.Play();
    }

    private void Refresh()
    {
        var settings = Runtime.Settings;
        if (soundToggle != null) soundToggle.Sprite = GrownUpSettings.BackgroundSoundOn(settings) ? OnSprite : OffSprite;
        if (easyTouchToggle != null) easyTouchToggle.Sprite = GrownUpSettings.IsOn(settings, GrownUpSettings.EasyTouch) ? OnSprite : OffSprite;
        ShowVolume(GrownUpSettings.MusicVolume, musicBar, musicValue);
        ShowVolume(GrownUpSettings.EffectsVolume, effectsBar, effectsValue);
        if (coinsValue != null) coinsValue.Text = settings.GetInt("TotalCoins").ToString(CultureInfo.InvariantCulture);
        if (saveNote != null) saveNote.Text = SaveNote(settings);
    }

    /// <summary>The corner's line about saving: when the last save failed, and whether one landed since.</summary>
    public static string SaveNote(Platform.Storage.SettingsStore settings) => settings.LastSaveFailure is not { } at ? ""
        : settings.SaveFailing ? $"COINS NOT SAVED SINCE {at.ToString("HH:mm", CultureInfo.InvariantCulture)}"
        : $"SAVE FAILED AT {at.ToString("HH:mm", CultureInfo.InvariantCulture)}, SAVED SINCE";

    private void ShowVolume(string key, UiSlider? bar, UiLabel? label)
    {
        var v = GrownUpSettings.Volume(Runtime.Settings, key);
        if (bar != null) bar.Value = v / (float)GrownUpSettings.FullVolume;
        if (label != null) label.Text = v.ToString(CultureInfo.InvariantCulture);
    }
}
