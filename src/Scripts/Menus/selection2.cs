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

/// <summary>
/// The pet selection ("Selection2") and the door walk-in ("doorScene"): the same controller, told apart
/// by the scene's name.
/// </summary>
public sealed class selection2 : MenuController<selection2>
{
    public SceneObject? characters;
    public SceneObject? openDoor;
    public Animator?[] pets = Array.Empty<Animator?>();
    public ParticleEmitter? clickParticle;
    public SoundSource? selecSound;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        StartSequence(nameof(adLoad));
    }

    private IEnumerator<Wait> adLoad()
    {
        yield return 0.5f;
        if (Runtime.Scenes.ActiveName == "doorScene") StartSequence(nameof(CharacterIn));
    }

    public selection2() => PetWalks.Ready();

    private IEnumerator<Wait> CharacterIn()
    {
        var p = Runtime.Settings.GetInt("characterSelected");
        // A number the pet selection never writes (a store edited by hand, an older build with more
        // pets) walks in the first pet, as the activities then show the first pet too.
        if (p < 0 || p >= pets.Length) p = 0;
        var pet = pets.At(p);
        pet?.GameObject.SetActive(true);
        pet?.Play(PetWalks.Of(p));
        pets.At(6)?.Play(PetWalks.Of(6));
        characters.PlayClip();
        yield return 2.5f;
        openDoor?.SetActive(true);
        yield return 2.5f;
        Runtime.Scenes.Load("level1");
    }

    public void zoomInCuurBtn(SceneObject currBtn)
    {
        var row = currBtn.Parent;
        if (row != null)
            for (var i = 0; i < row.ChildCount; i++) row.GetChild(i).LocalScale = new Vector3(0.7f, 0.7f, 1);
        currBtn.LocalScale = new Vector3(0.78f, 0.78f, 0.78f);
    }

    public void SelectionBtnPress()
    {
        var b = Runtime.Ui.LastClicked;
        selecSound?.Play();
        if (b != null && clickParticle != null)
        {
            clickParticle.GameObject.Position = PositionIn(b, clickParticle.GameObject);
            clickParticle.Play();
        }
        if (b != null && int.TryParse(b.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pet))
            Runtime.Settings.SetInt("characterSelected", pet);
        if (b != null)
            Runtime.Tweens.Request(TweenRequest.ShakeScale(b, new Vector3(0.1f, 0.1f, 0)) with
            {
                Duration = 0.2f,
                Easing = Ease.linear,
            });
        StartSequence(nameof(goToDoorScene));
    }

    /// <summary>
    /// Where <paramref name="obj"/> stands, in the units of <paramref name="into"/>'s space: the pet
    /// buttons live on the UI canvas while the burst is a world object.
    /// </summary>
    private Vector3 PositionIn(SceneObject obj, SceneObject into)
    {
        var p = obj.Position;
        if (!UiLayer.IsOnCanvas(obj) || UiLayer.IsOnCanvas(into)) return p;
        var camera = Runtime.Scenes.Active.Camera;
        var unitsPerPixel = camera.Height / UiControl.CanvasHeight;
        return new Vector3(camera.Position.X + p.X * unitsPerPixel, camera.Position.Y + p.Y * unitsPerPixel, into.Position.Z);
    }

    private IEnumerator<Wait> goToDoorScene()
    {
        yield return 1f;
        Runtime.Scenes.Load("doorScene");
    }

    public void GoToMain()
    {
        selecSound?.Play();
        Runtime.Scenes.Load("MainScene");
    }
}
