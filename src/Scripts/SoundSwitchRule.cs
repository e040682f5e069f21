using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Storage;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The sound switch that the main menu and both selection scenes share: each press shows the other
/// face of the button and stores "bgsound" (1 = background sound off). The switch starts "on" in every
/// scene, whatever is stored.
/// </summary>
internal static class SoundSwitchRule
{
    /// <returns>The new state of the scene's switch.</returns>
    public static bool Press(bool isSound, SceneObject? clicked, string soundOn, string soundOff, SettingsStore settings)
    {
        var image = clicked?.GetComponent<UiImage>();
        if (image != null) image.Sprite = isSound ? soundOn : soundOff;
        settings.SetInt("bgsound", isSound ? 0 : 1);
        return !isSound;
    }
}
