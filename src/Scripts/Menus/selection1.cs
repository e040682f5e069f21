/*
 * Brings in the activity buttons and loads the chosen activity. Half a second after the start a
 * sequence shows the scroll view and runs its bar to 0 over 1.8 seconds. A press stores the level
 * name under "levelSelected", and a second sequence reads it back to load the scene, so each
 * button must pass a loadable scene name.
 */
using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>The activity selection ("Selection1"): four activity buttons in a scroll view.</summary>
public sealed class selection1 : MenuController<selection1>
{
    public SceneObject? adLoadBg;
    public UiScrollBar? sb;
    public ParticleEmitter? clickParticle;
    public SceneObject? ScrollView;
    public SoundSource? selecSound;

    protected override void OnFirstRun()
    {
        // The base call registers this controller as Instance and, with the child lock on, sets
        // the sound switch's face.
        base.OnFirstRun();
        StartSequence(nameof(adLoad));
    }

    private IEnumerator<Wait> adLoad()
    {
        yield return 0.5f;
        ScrollView?.SetActive(true);
        // The tween starts from the bar's current value, or from 0 when there is no bar, and moves
        // it only through _followBar.
        Runtime.Tweens.Request(TweenRequest.Value(GameObject, sb?.Value ?? 0f, 0f, _followBar) with
        {
            Duration = 1.8f,
            Easing = Ease.linear,
        });
    }

    // Made with the controller: the scroll-in starts in play, after the scene's first frames.
    private readonly Action<float> _followBar;

    public selection1() => _followBar = tweenOnUpdateCallBack1;

    private void tweenOnUpdateCallBack1(float newValue)
    {
        if (sb != null) sb.Value = newValue;
    }

    public void BigBannerClose() => adLoadBg?.SetActive(false);

    public void zoomInCuurBtn(SceneObject currBtn)
    {
        // The whole row, currBtn included, goes back to scale 1 before currBtn grows to 1.1, so
        // the order matters: reversed, no button would stand out.
        var row = currBtn.Parent;
        if (row != null)
            for (var i = 0; i < row.ChildCount; i++) row.GetChild(i).LocalScale = Vector3.One;
        currBtn.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
    }

    public void SelectionBtnPress(string levelName)
    {
        selecSound?.Play();
        clickParticle?.Play();
        var b = Runtime.Ui.LastClicked;
        Runtime.Settings.SetString("levelSelected", levelName);
        if (b != null)
            Runtime.Tweens.Request(TweenRequest.ShakeScale(b, new Vector3(0.1f, 0.1f, 0)) with
            {
                Duration = 0.2f,
                Easing = Ease.linear,
            });
        StartSequence(nameof(goToLevel1));
    }

    private IEnumerator<Wait> goToLevel1()
    {
        yield return 1f;
        // Read after the wait, so the name stored last within that second decides the scene.
        Runtime.Scenes.Load(Runtime.Settings.GetString("levelSelected"));
    }

    public void GoToMain()
    {
        selecSound?.Play();
        Runtime.Scenes.Load("selection2");
    }
}
