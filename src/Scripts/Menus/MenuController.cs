using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// Base of the menu controllers (title screen, pet selection, activity selection): the sound switch they
/// share. Each press shows the other face of the button and stores "bgsound" (1 = background sound off).
/// The switch starts "on" in every scene, whatever is stored; with the child lock on it starts on the
/// music as it is, and a grown-up's "music off" from the corner cannot be undone by it.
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

    /// <summary>The menus' sound switch, as the scenes name it.</summary>
    public const string SoundButtonName = "soundBtn";

    /// <summary>With the child lock on, the switch starts on the face of the music as it is.</summary>
    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        if (!FamilyRules.ChildLockOn(Runtime.Settings)) return;
        isSound = Runtime.Settings.GetInt("bgsound") == 1;
        if (Runtime.Find(SoundButtonName)?.GetComponent<UiImage>() is { } image) image.Sprite = isSound ? SoundOff : SoundOn;
    }

    /// <summary>The sound button's operation: called on each press of the switch.</summary>
    public void SoundSwitch()
    {
        // With the child lock on, a grown-up's "music off" from the corner wins: the press is heard, the music stays off.
        if (FamilyRules.ChildLockOn(Runtime.Settings) && FamilyRules.CornerSaysMusicOff(Runtime.Settings))
        {
            Runtime.Settings.SetInt("bgsound", 1);
            isSound = true;
            if (Runtime.Ui.LastClicked?.GetComponent<UiImage>() is { } off) off.Sprite = SoundOff;
            return;
        }
        var image = Runtime.Ui.LastClicked?.GetComponent<UiImage>();
        if (image != null) image.Sprite = isSound ? SoundOn : SoundOff;
        Runtime.Settings.SetInt("bgsound", isSound ? 0 : 1);
        isSound = !isSound;
    }
}
