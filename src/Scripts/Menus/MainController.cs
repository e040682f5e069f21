using System.Globalization;
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>The title screen: the start button's door intro, rate-us, more games and the sound switch.</summary>
public sealed class MainController : MenuController<MainController>
{
    public ParticleEmitter? playPart;
    public SoundSource? clickSOund;
    public SceneObject? characters;
    public SceneObject? openDoor;
    public Animator?[] pets = Array.Empty<Animator?>();

    /// <summary>
    /// The store's app-details address, to which the application's identifier is appended. It is a
    /// setting of the build, not of the code: its one value lives in the MainScene content (the
    /// controller's field there), so a build for another store changes the scene file only.
    /// </summary>
    public string storeAddress = "";

    public void ToSelection()
    {
        var b = Runtime.Ui.LastClicked;
        if (b != null)
        {
            // The intro runs once: the button stops pulsing and takes no more hits.
            b.SetPulse(false);
            var components = b.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiImage image) image.ReceivesPointer = false;
            Runtime.Tweens.Request(TweenRequest.PunchScale(b, new Vector3(0.4f, 0.4f, 0)) with
            {
                Duration = 0.2f,
                Easing = Ease.easeOutElastic,
            });
        }
        clickSOund?.Play();
        playPart?.Play();
        openDoor?.SetActive(true);
        characters.PlayClip();
        for (var i = 0; i < pets.Length; i++)
            pets[i]?.Play(PetWalks.Of(i));
        StartSequence(nameof(goToSelection));
    }

    public MainController() => PetWalks.Ready();

    private IEnumerator<Wait> goToSelection()
    {
        yield return 11f;
        Runtime.Scenes.Load("Selection2");
    }

    /// <summary>The store page, once a grown-up has passed the gate.</summary>
    public void RateUs() => GrownUps.Ask(Runtime, "rate-us", () => Runtime.App.OpenUrl(storeAddress + Runtime.App.Identifier));

    /// <summary>More games, once a grown-up has passed the gate.</summary>
    public void MoreGame() => GrownUps.Ask(Runtime, "more-games", () => Runtime.App.OpenUrl(""));

    /// <summary>The grown-ups' corner, behind the gate.</summary>
    public void OpenCorner() => GrownUps.Ask(Runtime, "corner", () => Runtime.Scenes.Load(GrownUps.CornerScene));
}
