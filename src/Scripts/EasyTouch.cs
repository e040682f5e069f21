using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts;

/// <summary>
/// Easy touch, for children who cannot drag yet: a tap on the readied tool carries it to its zone and
/// does its gesture there for as long as the finger stays down. Off unless the grown-ups switch it on
/// (the setting "easyTouch" = 1); always on for a press made with the keys or a switch.
/// </summary>
public static class EasyTouch
{
    public const string SettingKey = "easyTouch";

    public static bool IsOn(GameRuntime rt) => rt.Settings.GetInt(SettingKey) == 1 || KeyFocus.IsPressing(rt);
}
