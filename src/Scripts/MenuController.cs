using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// Base of the menu controllers (title screen, pet selection, activity selection): the sound switch they
/// share. Each press shows the other face of the button and stores "bgsound" (1 = background sound off).
/// The switch starts "on" in every scene, whatever is stored.
/// </summary>
/// <typeparam name="TSelf">The controller class itself.</typeparam>
public abstract class MenuController<TSelf> : SceneController<TSelf>
    where TSelf : MenuController<TSelf>
{
    private bool isSound;

    // Only this game's menus derive from it.
    private protected MenuController()
    {
    }

    /// <summary>Art of the switch's "sound on" face.</summary>
    public string SoundOn = "";

    /// <summary>Art of the switch's "sound off" face.</summary>
    public string SoundOff = "";

    /// <summary>The sound button's operation: called on each press of the switch.</summary>
    public void SoundSwitch()
    {
        var image = Runtime.Ui.LastClicked?.GetComponent<UiImage>();
        if (image != null) image.Sprite = isSound ? SoundOn : SoundOff;
        Runtime.Settings.SetInt("bgsound", isSound ? 0 : 1);
        isSound = !isSound;
    }
}
