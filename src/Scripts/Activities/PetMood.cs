using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// The pet's mood over an activity: it starts out unhappy for a reason the child can see, brightens
/// with every finished step and beams once the care is done. Worried brows over its eyes relax and
/// fade as the steps go by. In the bath it is muddy and glum until the shower has washed the mud
/// off; in the kitchen it is glum and thinks of an empty bowl until it has eaten.
/// </summary>
/// <remarks>
/// The steps are counted as the pet's cheer counts them (<see cref="PetCheer.stepsDone"/>). Only
/// what this class adds is its own: the brows, the mud and the thought are objects it makes when the
/// scene starts; the pet's mouth picture is switched only in the bath and the kitchen, where no step
/// shows it. The check-up's lips, the dental mouth, the eyes and the X-ray are left to the steps.
/// </remarks>
public sealed class PetMood : Component, IFrameUpdate
{
    /// <summary>The brows' tilt when the pet is at its most worried, in degrees.</summary>
    public const float WorriedTilt = 20f;

    /// <summary>How fast the look follows the mood, in full swings a second.</summary>
    private const float Ease = 1.5f;

    // Where the brows sit over the eyes, and the mud on the fur, in the pet's own space.
    private static readonly Vector3 BrowAbove = new(0, 0.47f, 0);
    private static readonly Vector3[] MudAt = [new(-0.55f, 1.25f, 0), new(0.5f, 0.6f, 0), new(0.15f, 1.65f, 0), new(-0.75f, 3.2f, 0), new(0.8f, 2.2f, 0)];
    private static readonly float[] MudScale = [1.1f, 0.9f, 0.7f, 0.6f, 0.55f];

    /// <summary>Finished steps after which the worry is gone, per activity scene.</summary>
    private static int StepsToCalm(string scene) => scene switch
    {
        "level1" => 11, // dental care: thirteen steps
        "level2" => 12, // check-up: fourteen
        "level3" => 5,  // bath: six
        "level4" => 12, // feeding: sixteen
        _ => 8,
    };

    private readonly List<SpriteDisplay> _brows = new(2);
    private readonly List<float> _browSide = new(2);
    private readonly List<SpriteDisplay> _mud = new(5);
    private SpriteDisplay? _thought;
    private SpriteDisplay? _mouth;
    private SpriteDisplay? _sadMouth;
    private PetCheer? _cheer;
    private level1? _c;
    private SceneObject? _pet;
    private int _calmAt = 8;
    private bool _bath, _kitchen;
    private float _worry = 1;

    /// <summary>How worried the pet looks now, 1 at the start of an activity and 0 once it is calm.</summary>
    public float Worry => _worry;

    /// <summary>True while the pet looks glum (its sad mouth in the bath and the kitchen).</summary>
    public bool Glum => _sadMouth is { Visible: true };

    protected override void OnFirstRun()
    {
        _c = GameObject.GetComponent<level1>();
        _cheer = GameObject.GetComponent<PetCheer>();
        if (_c?.AnimalSelected is { ActiveInHierarchy: true } pet) Adopt(pet);
    }

    // The scene's first step picks the pet; its worried look is made as it shows.
    private void Adopt(SceneObject pet)
    {
        _pet = pet;
        var scene = Runtime.Scenes.ActiveName;
        _calmAt = StepsToCalm(scene);
        _bath = scene == "level3";
        _kitchen = scene == "level4";

        var body = pet.Find("body");
        foreach (var (name, side) in new[] { ("eye_left", -1f), ("eye_right", 1f) })
        {
            if (body?.Find(name) is not { } eye) continue;
            var brow = new SceneObject("brow") { LocalPosition = eye.LocalPosition + BrowAbove };
            var sprite = brow.AddComponent(new SpriteDisplay { Sprite = "fx/brow", SortingOrder = 21 });
            body.AddChild(brow);
            _brows.Add(sprite);
            _browSide.Add(side);
        }

        if ((_bath || _kitchen) && body?.Find("mouth") is { } mouth && mouth.GetComponent<SpriteDisplay>() is { } happy)
        {
            // The glum mouth is a picture of its own beside the pet's: both are drawn from the start
            // on, so switching is a matter of which one shows.
            var sad = new SceneObject("mouthSad") { LocalPosition = mouth.LocalPosition, LocalScale = mouth.LocalScale };
            _sadMouth = sad.AddComponent(new SpriteDisplay { Sprite = "pets/" + pet.Name + "/lips_sad", SortingOrder = happy.SortingOrder });
            body.AddChild(sad);
            _mouth = happy;
        }
        if (_bath && body != null)
            for (var i = 0; i < MudAt.Length; i++)
            {
                var spot = new SceneObject("mud") { LocalPosition = MudAt[i], LocalScale = new Vector3(MudScale[i], MudScale[i], 1) };
                _mud.Add(spot.AddComponent(new SpriteDisplay { Sprite = "fx/mud", SortingOrder = 15 }));
                body.AddChild(spot);
            }
        if (_kitchen && body != null)
        {
            var thought = new SceneObject("hungryThought") { LocalPosition = new Vector3(2.15f, 4.45f, 0), LocalScale = new Vector3(1.3f, 1.3f, 1) };
            _thought = thought.AddComponent(new SpriteDisplay { Sprite = "fx/thought_food", SortingOrder = 22 });
            body.AddChild(thought);
        }
        Show();
    }

    public void OnFrame()
    {
        if (_c == null) return;
        if (_pet == null && _c.AnimalSelected is { ActiveInHierarchy: true } pet) Adopt(pet);
        if (_pet == null) return;
        var steps = _cheer?.stepsDone ?? 0;
        var done = _c.levelBtns is { ActiveInHierarchy: true };
        var target = done ? 0 : Math.Clamp(1 - steps / (float)_calmAt, 0, 1);
        // The mood only ever brightens.
        if (target < _worry) _worry = Math.Max(target, _worry - Ease * Runtime.FrameDuration);
        Show();
    }

    private void Show()
    {
        for (var i = 0; i < _brows.Count; i++)
        {
            _brows[i].Color = Rgba.White.WithAlpha(_worry);
            // Inner ends up: the left brow turns anticlockwise, the right one clockwise.
            _brows[i].GameObject.SetTurn(-_browSide[i] * WorriedTilt * _worry);
        }
        // The mud is the foam's: it goes as the shower rinses the foam off.
        var mud = _bath && _c?.foam?.GetComponent<SpriteDisplay>() is { } foam ? foam.Color.A : _worry;
        for (var i = 0; i < _mud.Count; i++) _mud[i].Color = Rgba.White.WithAlpha(mud);
        var fed = (_cheer?.stepsDone ?? 0) > 0;
        if (_thought != null) _thought.Color = Rgba.White.WithAlpha(fed ? Math.Max(0, _thought.Color.A - 2 * Runtime.FrameDuration) : 1);

        if (_mouth == null || _sadMouth == null) return;
        var glum = (_bath ? mud > 0.05f : !fed) && _worry > 0;
        _sadMouth.Visible = glum;
        _mouth.Visible = !glum;
    }
}
