using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// The pet answers every finished step of an activity: a little hop, a happy squint and its own voice;
/// and its cheeks glow a little more with each step, so the face brightens as the care goes on.
/// </summary>
/// <remarks>
/// A step is finished when the controller's <c>completion</c> sound plays, which every activity does
/// at the end of each step; so the cheer needs nothing from the activity files. It never touches what
/// the steps set: the hop and the squint are offsets it adds and takes back exactly (the pet's own
/// position and the eyes' scale go on from wherever the game has them), the blush is its own pair of
/// sprites, and the lips, the closed eyes and the X-ray are left alone.
/// </remarks>
public sealed class PetCheer : Component, IFrameUpdate
{
    public const float HopTime = 0.42f;
    public const float HopHeight = 0.32f;

    /// <summary>How far the eyes close in the squint, as a fraction of their height.</summary>
    public const float SquintDepth = 0.6f;

    /// <summary>Finished steps after which the blush is at its fullest.</summary>
    public const int StepsToFullGlow = 8;

    public const float FullGlow = 0.7f;

    /// <summary>Where each cheek sits on the head, in the head's space (the other is mirrored).</summary>
    private static readonly Vector3 CheekAt = new(0.8f, -0.45f, 0);

    /// <summary>Finished steps heard in this scene.</summary>
    public int stepsDone;

    private SceneObject? _pet;
    private readonly List<SceneObject> _eyes = new();
    private readonly List<SceneObject> _cheeks = new();
    private float _since = -1;
    private float _hopApplied;
    private float _baseY;
    private readonly List<float> _eyeBase = new();
    private float _squintApplied = 1;
    private float _glow;
    private bool _listening;

    /// <summary>The blush's alpha now (0 before the first step).</summary>
    public float Glow => _glow;

    /// <summary>True while a hop or squint is under way.</summary>
    public bool Cheering => _since >= 0;

    protected override void OnFirstRun()
    {
        Runtime.Audio.Played += OnPlayed;
        _listening = true;
        // The activity's pet is known by now: its cheeks are made (hidden) at the scene's start, not
        // at the first finished step in the middle of play.
        if (level1.Instance is { } c && c.GameObject == GameObject && c.AnimalSelected is { IsDestroyed: false } pet) Adopt(pet);
    }

    protected override void OnDestroyed()
    {
        if (_listening) Runtime.Audio.Played -= OnPlayed;
        _listening = false;
        TakeBack();
    }

    private void OnPlayed(SoundSource source)
    {
        var c = level1.Instance;
        if (c == null || c.GameObject != GameObject || source != c.completion) return;
        Cheer(c.AnimalSelected);
    }

    /// <summary>Starts the reaction on <paramref name="pet"/> (also for a test or another aid).</summary>
    public void Cheer(SceneObject? pet)
    {
        if (pet == null || pet.IsDestroyed) return;
        if (pet != _pet) Adopt(pet);
        // Made hidden with the pet; they show from the first cheer on, as they always did.
        foreach (var cheek in _cheeks)
            if (!cheek.ActiveSelf) cheek.SetActive(true);
        stepsDone++;
        _since = 0;
        pet.GetComponent<SoundSource>()?.Play();
    }

    private static readonly string[] EyeNames = ["eye_left", "eye_right"];
    private static readonly float[] Sides = [-1f, 1f];

    private void Adopt(SceneObject pet)
    {
        TakeBack();
        _pet = pet;
        _eyes.Clear();
        _eyeBase.Clear();
        foreach (var name in EyeNames)
        {
            if (pet.FindDescendant(name) is not { } eye) continue;
            _eyes.Add(eye);
            _eyeBase.Add(eye.LocalScale.Y);
        }
        _baseY = pet.LocalPosition.Y;
        MakeCheeks(pet);
    }

    public void OnFrame()
    {
        var dt = Runtime.FrameDuration;
        var wanted = FullGlow * Math.Min(1f, stepsDone / (float)StepsToFullGlow);
        _glow = _glow < wanted ? Math.Min(wanted, _glow + dt * 0.6f) : wanted;
        foreach (var cheek in _cheeks)
        {
            var s = cheek.GetComponent<SpriteDisplay>();
            if (s != null) s.Color = s.Color with { A = _glow };
        }

        if (_since < 0 || _pet == null) return;
        _since += dt;
        var t = _since;
        var hop = t < HopTime ? 4 * HopHeight * (t / HopTime) * (1 - t / HopTime) : 0;
        var squint = t < HopTime ? 1 - SquintDepth * MathF.Sin(MathF.PI * t / HopTime) : 1;
        Apply(hop, squint);
        if (t >= HopTime) _since = -1;
    }

    /// <summary>
    /// Sets the pet's hop and the eyes' squint. Each is kept as an offset from the value it had when
    /// the cheer began, so it ends on exactly that value; if something else moved the pet or scaled an
    /// eye meanwhile, the offset rides on top of that instead.
    /// </summary>
    private void Apply(float hop, float squint)
    {
        if (_pet == null) return;
        var p = _pet.LocalPosition;
        if (p.Y != _baseY + _hopApplied) _baseY = p.Y - _hopApplied;
        _pet.LocalPosition = p with { Y = _baseY + hop };
        _hopApplied = hop;
        for (var i = 0; i < _eyes.Count; i++)
        {
            var s = _eyes[i].LocalScale;
            if (s.Y != _eyeBase[i] * _squintApplied) _eyeBase[i] = s.Y / _squintApplied;
            _eyes[i].LocalScale = s with { Y = _eyeBase[i] * squint };
        }
        _squintApplied = squint;
    }

    private void TakeBack()
    {
        if (_pet is { IsDestroyed: false }) Apply(0, 1);
        _hopApplied = 0;
        _squintApplied = 1;
        _since = -1;
    }

    private void MakeCheeks(SceneObject pet)
    {
        foreach (var old in _cheeks) if (!old.IsDestroyed) old.Destroy();
        _cheeks.Clear();
        var head = pet.FindDescendant("head");
        if (head == null) return;
        var order = (head.GetComponent<SpriteDisplay>()?.SortingOrder ?? 14) + 1;
        foreach (var side in Sides)
        {
            var cheek = new SceneObject("cheek") { LocalPosition = CheekAt with { X = CheekAt.X * side } };
            cheek.SetActive(false);
            cheek.AddComponent(new SpriteDisplay { Sprite = "fx/blush", SortingOrder = order, Color = new Rgba(1, 1, 1, _glow) });
            head.AddChild(cheek);
            _cheeks.Add(cheek);
        }
    }
}
