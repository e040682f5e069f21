using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Scripts;

/// <summary>
/// The choices of the grown-ups' corner, each under its own key of the settings store, and how they
/// read back: a key never written, or holding a value out of its range, reads its default.
/// </summary>
public static class GrownUpSettings
{
    /// <summary>Background sound: 1 off, 0 on (the key the menus' sound switches write).</summary>
    public const string BackgroundSound = "bgsound";

    /// <summary>Loudness of the effects, 0 to 100.</summary>
    public const string EffectsVolume = "sfxVolume";

    /// <summary>Loudness of the background tune, 0 to 100.</summary>
    public const string MusicVolume = "musicVolume";

    /// <summary>The tap-to-move assist: 1 on, 0 off.</summary>
    public const string EasyTouch = "easyTouch";

    public const int FullVolume = 100;

    /// <summary>The step of the corner's minus and plus buttons.</summary>
    public const int VolumeStep = 10;

    /// <summary>A volume key as 0 to 100; never written, out of range or not a number reads full.</summary>
    public static int Volume(SettingsStore settings, string key)
    {
        if (!settings.HasKey(key) || settings.GetString(key).Length > 0) return FullVolume;
        var v = settings.GetInt(key);
        return v is >= 0 and <= FullVolume ? v : FullVolume;
    }

    /// <summary>A 0/1 switch; anything else reads off (0).</summary>
    public static bool IsOn(SettingsStore settings, string key) => settings.GetInt(key) == 1;

    /// <summary>Background sound is on unless "bgsound" holds exactly 1, as the exit panel reads it.</summary>
    public static bool BackgroundSoundOn(SettingsStore settings) => settings.GetInt(BackgroundSound) != 1;

    /// <summary>Hands the stored volumes to the sound model, which the speaker follows.</summary>
    public static void ApplyVolumes(GameRuntime runtime)
    {
        runtime.Audio.EffectsVolume = Volume(runtime.Settings, EffectsVolume) / (float)FullVolume;
        runtime.Audio.MusicVolume = Volume(runtime.Settings, MusicVolume) / (float)FullVolume;
    }
}
