/*
 * Runs the title screen. A press on the start button plays the intro effects together and starts a
 * timed sequence, which loads the pet selection 11 seconds later. The sound switch hands its last
 * state to SoundSwitchRule.Press and keeps what comes back for the next press. The shared instance
 * is set on the first run and is null before that.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>The title screen: the start button's door intro, rate-us, more games and the sound switch.</summary>
public sealed class MainController : Component
{
    private static MainController? instance;

    public ParticleEmitter? playPart;
    public SoundSource? clickSOund;
    public SceneObject? characters;
    public SceneObject? openDoor;
    public Animator?[] pets = Array.Empty<Animator?>();
    private bool isSound;
    public string SoundOn = "";
    public string SoundOff = "";

    /// <summary>The store's app-details address; the application's identifier is appended to it.</summary>
    public string storeAddress = "https://play.google.com/store/apps/details?id=";

    public static MainController? Instance => instance;

    protected override void OnFirstRun()
    {
        instance = this;
    }

    public void ToSelection()
    {
        var b = Runtime.Ui.LastClicked;
        if (b != null)
        {
            var pulse = b.GetComponent<ScaleHelper2>();
            if (pulse != null) pulse.Enabled = false;
            var image = b.GetComponent<UiImage>();
            // Without pointer hits the button can't be pressed again during the wait, which would
            // start a second goToSelection.
            if (image != null) image.ReceivesPointer = false;
            Runtime.Tweens.Request(TweenRequest.PunchScale(b, new Vector3(0.4f, 0.4f, 0)) with
            {
                Duration = 0.2f,
                Easing = Ease.easeOutElastic,
            });
        }
        clickSOund?.Play();
        playPart?.Play();
        openDoor?.SetActive(true);
        characters?.GetComponent<AnimationPlayer>()?.Play();
        // The state number is the array index plus one, so pets[0] plays "petWalk 1". An empty
        // slot is skipped but still uses up its number, so the array's order must match the state
        // names.
        for (var i = 0; i < pets.Length; i++) pets[i]?.Play("petWalk " + (i + 1));
        Runtime.Sequences.Start(goToSelection(), GameObject);
    }

    private IEnumerator<Wait> goToSelection()
    {
        // A fixed wait, not tied to the clips: a longer intro would be cut off by the scene load.
        yield return 11f;
        Runtime.Scenes.Load("Selection2");
    }

    public void RateUs() => Runtime.App.OpenUrl(storeAddress + Runtime.App.Identifier);

    public void MoreGame() => Runtime.App.OpenUrl("");

    public void SoundSwitch() => isSound = SoundSwitchRule.Press(isSound, Runtime.Ui.LastClicked, SoundOn, SoundOff, Runtime.Settings);
}
