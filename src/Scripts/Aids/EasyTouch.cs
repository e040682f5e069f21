using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts;

/// <summary>
/// Easy touch, for children who cannot drag yet: a tap on the readied tool carries it to its zone and
/// does its gesture there for as long as the finger stays down. Off unless the grown-ups switch it on
/// (the setting "easyTouch" = 1); always on for a press made with the keys or a switch.
/// </summary>
public static class EasyTouch
{
    /// <summary>The setting, switched in the grown-ups' corner.</summary>
    public const string SettingKey = GrownUpSettings.EasyTouch;

    public static bool IsOn(GameRuntime rt) => GrownUpSettings.IsOn(rt.Settings, SettingKey) || KeyFocus.IsPressing(rt);
}
