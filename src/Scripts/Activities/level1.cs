using System.Globalization;
using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The controller of the four activity scenes: dental care ("level1"), the check-up ("level2"), the
/// bath ("level3") and feeding ("level4"). It shows the chosen pet, the coin total and the progress
/// bar, and runs the scene's chain of tool steps. This file holds what every activity shares; each
/// activity's steps live in their own file (level1.Checkup.cs, level1.Dental.cs, level1.Feeding.cs,
/// level1.Bath.cs).
/// </summary>
/// <remarks>
/// The fields are filled by the scene content and keep the order in which the content lists them.
/// The progress bar has two filling rules: rubbing steps call <see cref="Rub"/> once per physics step
/// of contact, and the three held buttons fill it once per frame in <see cref="OnFrame"/>.
/// </remarks>
public sealed partial class level1 : SceneController<level1>, IFrameUpdate
{
    // ------------------------------------------------------------------ fields, in content order

    public SceneObject? coin;
    public UiLabel? TotalCoins;
    private int tempCoins;
    public SoundSource? coinsSound;
    public SceneObject?[]? Animals;
    public SceneObject?[]? itemParentArray;
    public SceneObject?[]? xRayZ;
    public int currentAnimal;
    public SceneObject? itemParent;
    public SceneObject? lipsHappy;
    public SceneObject? lipsSad;
    public SceneObject? wound;
    public SceneObject? AnimalSelected;
    public SceneObject? nextBtn;
    public SceneObject? levelBtns;
    public SoundSource? cheersSound;
    public SceneObject? toolParent;
    public SceneObject? toolParent2;
    public SceneObject? tableItems;
    public SceneObject?[]? openMouthArray;
    public SceneObject? openMouth;
    public SoundSource? clickSound;
    public SoundSource? completion;
    public SoundSource? rubSound;
    public ParticleEmitter?[]? explosion;
    public float fillValue;
    public UiSlider? statusSlider;
    public SceneObject? handIndi;
    public Rgba cl;
    public int toolCount;
    public int MaskCounter;
    public SoundSource? itemDropSound;
    public SoundSource? itemDropSound2;
    public ParticleEmitter? bubbles;
    public ParticleEmitter? hairParticle;
    public SoundSource? showerSound;

    /// <summary>The dental suction pipe's slurp; from the second pipe on it is what <see cref="showerSound"/> plays.</summary>
    public SoundSource? suctionSound;
    public SoundSource? combSound;
    public SoundSource? dropSound;
    public SoundSource? dryerSound;
    public SoundSource? spraySound;
    public SoundSource? dragSound;
    public SceneObject? tissue;
    public SceneObject? dummmyNose;
    public ParticleEmitter? noseParticle;
    public SceneObject? thermoMeter;
    public SceneObject? thermoDummy;
    public SoundSource? thermoSound;
    public SceneObject? bp;
    public SceneObject? bpCollider;
    public SceneObject? bp2;
    public SceneObject? bp3;
    public SoundSource? bPSound;
    public bool isBpWorking;
    public SceneObject? ZoomInStetho;
    public SceneObject? stethoScope;
    public SceneObject? stethoCollider;
    public SoundSource? stethoSound;
    public SceneObject? zoomInXray;
    public SceneObject? xRay;
    public SceneObject? xrayDummy;
    public SceneObject? strip;
    public SceneObject? stripP;
    public SceneObject? dummyEye;
    public SceneObject? eyeDroper;
    public SceneObject? tongue;
    public SceneObject? syrup;
    public SceneObject? spoon;
    public SceneObject? dummyMouth;
    public SoundSource? syrupSound;
    public SoundSource? drinkSound;
    public SceneObject? tab;
    public SceneObject? glass;
    public SceneObject? oxygenMask;
    public SceneObject? cylinder;
    public SceneObject? oxyBtn;
    public SceneObject? maskCollider;
    public SoundSource? maskSound;
    public ParticleEmitter? maskParticle;
    public bool isMaskWorking;
    public SceneObject?[]? dirtTools;
    public SceneObject?[]? dirtArray;
    public SceneObject? dirtRemover;
    public SceneObject? dirt;
    public SoundSource? dirtRemoverSound;
    public int DirtToolCount;
    public SceneObject? plucker;
    public SceneObject? plate;
    public SceneObject? nails;
    public int nailCount;
    public bool isNailPicked;
    public SceneObject? sprayT;
    public SceneObject? dustTongue;
    public SceneObject? pipeM;
    public SceneObject? pipeM2;
    public SceneObject? waterM;
    public int pipeMTurn;
    public SceneObject? magnifierM;
    public SceneObject? zoomInT;
    public SceneObject? zoomBg;
    public SceneObject? teethB;
    public SceneObject? holeT;
    public SceneObject? whiteT;
    public SceneObject? toolH;
    public SceneObject? toolW;
    public SceneObject? gun;
    public SceneObject? germsM;
    public ParticleEmitter? germParticle;
    public ParticleEmitter? teethBubbles;
    public SoundSource? rubSoundTeeth;
    public SceneObject? brush;
    public SceneObject? pasteTube;
    public SceneObject? yellow;
    public SceneObject? shiner;
    public ParticleEmitter? shinerParticle;
    public SceneObject?[]? foodT;
    public SceneObject?[]? foodBtns;
    public SoundSource? eatSound;
    public int foodCount;
    public int cereLaccount;
    public SceneObject? spoon2;
    public Vector3 spoonPos2;
    public SceneObject? feederWorking;
    public SceneObject? machine;
    public SceneObject? sugar;
    public SceneObject? milk;
    public SceneObject? feeder;
    public SceneObject? cap;
    public SoundSource? sugarSound;
    public SoundSource? machineSound;
    public SceneObject? feeder2;
    public Vector3 feederPos2;
    public SceneObject?[]? fruits;
    public int fruitCounter;
    public Vector3 fruitPos;
    public SceneObject? glass2;
    public Vector3 glassPos2;
    public SceneObject? headCollider;
    public SceneObject? shampoo;
    public SceneObject? maskFoam;
    public SceneObject? foam;
    public SceneObject? waterDrops;
    public SceneObject? towel;
    public SceneObject? showerBtn;
    public SceneObject? showerLayer;
    public SceneObject? dryer;
    public SceneObject? comb;
    public SceneObject? hairComb;
    public SceneObject? spray;
    public bool isShowerWorking;
    public SceneObject?[]? toys;
    public SceneObject?[]? toysT;
    public SceneObject? tub;
    public int toyCounter;
    public SoundSource? congratzSound;
    public SoundSource? levelUpSound;
    public SceneObject? levelUp;
    public ParticleEmitter? explosion1;

    // ------------------------------------------------------------------ hold-to-work constants

    /// <summary>The bar's value above which a held button's work is done.</summary>
    internal const float HoldDone = 0.97f;
    internal const float BpHoldStep = 0.0017f;
    internal const float MaskHoldStep = 0.0023f;
    internal const float ShowerHoldStep = 0.0022f;

    // ------------------------------------------------------------------ lifecycle

    // Where a press goes in an activity: a tool that just slid on still takes a tap where it was drawn.
    private Func<System.Numerics.Vector2, SceneObject?, SceneObject?>? _pressTarget;

    protected override void OnDestroyed()
    {
        if (GameObject.Runtime is { } rt && rt.Pointer.PressTarget == _pressTarget) rt.Pointer.PressTarget = null;
        base.OnDestroyed();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var rt = Runtime;
        _pressTarget = (world, found) => level1DragTool.PressTargetAt(rt, world, found);
        // The tool table is built on its first use; that is the scene's load, not the first press.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ToolRules).TypeHandle);
    }

    /// <summary>Scene start: runs once, just before the controller's first frame, fields bound.</summary>
    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        var stored = StoredCoins();
        PrepareCoinTexts(stored);
        if (TotalCoins != null) TotalCoins.Text = CoinText(stored);
        ClearBar();
        Runtime.Pointer.PressTarget = _pressTarget;
        // The aids every activity shares: the pet's cheer after each step, the tune's duck, the idle hint.
        GameObject.AddComponent(new PetCheer());
        // Unhappy for a reason the child can see at the start, brighter with every step.
        GameObject.AddComponent(new PetMood());
        GameObject.AddComponent(new MusicDuck());
        // Finished tools leave the room rather than lie in front of the pet.
        GameObject.AddComponent(new ToolPutAway());
        GameObject.AddComponent(new HandOffEyes());
        // Of the feeding's look-alike food buttons only the one that works is drawn; emptied dishes fade as they go.
        if (foodBtns is { Length: > 0 }) GameObject.AddComponent(new FoodCounterLook());
        // The content may bring its own hint (with its cue sound); without one the hint is silent.
        if (Runtime.Instances.Get<IdleHint>() == null) GameObject.AddComponent(new IdleHint());
        StartSequence(nameof(adLoad));
    }

    /// <summary>
    /// The hold-to-work rule. The three blocks run in this order and each reads the bar afresh; the
    /// step is per frame, not per second, as the buttons were tuned that way.
    /// </summary>
    public void OnFrame()
    {
        if (Runtime.Input.PointerWentDown) _lastTap = Runtime.Clock.Time;
        // Blood pressure.
        if (BarValue > HoldDone && isBpWorking) StartSequence(nameof(BpDone));
        else if (isBpWorking) AddToBar(BpHoldStep);

        // Oxygen.
        if (BarValue > HoldDone && isMaskWorking) StartSequence(nameof(maskDone));
        else if (isMaskWorking) AddToBar(MaskHoldStep);

        // Shower: the foam fades out and the water drops fade in with the bar.
        if (BarValue > HoldDone && isShowerWorking)
        {
            SetColour(foam, Rgba.Clear);
            SetColour(waterDrops, Rgba.White);
            StartSequence(nameof(showerDone));
            return;
        }
        if (isShowerWorking)
        {
            AddToBar(ShowerHoldStep);
            SetAlpha(foam, 1 - BarValue);
            SetAlpha(waterDrops, BarValue);
        }
    }

    // ------------------------------------------------------------------ scene start

    internal IEnumerator<Wait> adLoad()
    {
        var sceneName = Runtime.Scenes.ActiveName;
        if (AdsController.Instance != null && sceneName == "level4") AdsController.Instance.ShowInterstitialAd();
        changeAnimal();
        switch (sceneName)
        {
            case "level1": StartSequence(nameof(toolCome2)); break;
            case "level2": StartSequence(nameof(toolCome1)); break;
            case "level3": StartSequence(nameof(toolCome4)); break;
            case "level4": StartSequence(nameof(toolCome3)); break;
        }
        yield break;
    }

    /// <summary>
    /// Shows the chosen pet and picks its own objects for this scene. A stored pet number that names
    /// no pet falls back to the first pet, and a per-pet list too short for the pet gives its first
    /// entry; a child the content does not have leaves its field as it was.
    /// </summary>
    public void changeAnimal()
    {
        var settings = Runtime.Settings;
        currentAnimal = settings.GetInt("characterSelected");
        if (Animals == null || currentAnimal < 0 || currentAnimal >= Animals.Length) currentAnimal = 0;
        AnimalSelected = Animals.At(currentAnimal);

        if (Animals != null)
            foreach (var animal in Animals) animal.Hide();
        AnimalSelected.Show();

        var sceneName = Runtime.Scenes.ActiveName;
        if (sceneName == "level1")
        {
            openMouth = ForPet(openMouthArray);
            if (dirtArray != null)
            {
                for (var i = 0; i < 2 && i < dirtArray.Length; i++)
                    dirtArray[i] = openMouth.Child(i) ?? dirtArray[i];
            }
            nails = openMouth.Child(2) ?? nails;
            dustTongue = openMouth.Child(3) ?? dustTongue;
            waterM = openMouth.Child(4) ?? waterM;
            yellow = openMouth.Child(5) ?? yellow;
        }
        else if (sceneName == "level2")
        {
            itemParent = ForPet(itemParentArray);
            lipsHappy = itemParent.Child(0) ?? lipsHappy;
            lipsSad = itemParent.Child(1) ?? lipsSad;
            noseParticle = itemParent.Child(2)?.GetComponent<ParticleEmitter>() ?? noseParticle;
            wound = itemParent.Child(3) ?? wound;
            stripP = itemParent.Child(4) ?? stripP;
            tongue = itemParent.Child(5) ?? tongue;
            zoomInXray = ForPet(xRayZ);
        }
        else if (sceneName == "level4")
        {
            itemParent = ForPet(itemParentArray);
            tongue = itemParent.Child(5) ?? tongue;
        }
        else if (sceneName == "level3")
        {
            itemParent = ForPet(itemParentArray);
            foam = itemParent.Child(0) ?? foam;
            maskFoam = itemParent.Child(1) ?? maskFoam;
            waterDrops = itemParent.Child(2) ?? waterDrops;
            hairComb = itemParent.Child(3) ?? hairComb;
        }
    }

    /// <summary>This pet's entry of a per-pet list, or the first entry when the list is too short.</summary>
    private SceneObject? ForPet(SceneObject?[]? list) => list.At(currentAnimal) ?? list.At(0);

    // ------------------------------------------------------------------ coins

    /// <summary>Awards one coin: the total goes up by one and the coin display plays its clip.</summary>
    public void CoinMove()
    {
        UpdateCoins(1);
        coin.PlayClip();
    }

    /// <summary>Adds <paramref name="coins"/> to the stored total, reading the store afresh, and shows it.</summary>
    public void UpdateCoins(int coins)
    {
        coinsSound?.Play();
        // A counter that cannot go wrong: it stops at the largest number instead of wrapping to a negative one.
        var total = (long)StoredCoins() + coins;
        tempCoins = (int)Math.Clamp(total, 0, int.MaxValue);
        var text = CoinText(tempCoins);
        if (TotalCoins != null) TotalCoins.Text = text;
        Runtime.Settings.SetInt("TotalCoins", tempCoins, text);
    }

    // The counter's texts for the totals an activity can reach, made at the scene's start: a coin
    // earned in play shows without making a string. More than any activity's steps give.
    private const int CoinTextsAhead = 64;
    private string[] _coinTexts = [];
    private int _coinTextsFrom;

    private void PrepareCoinTexts(int from)
    {
        _coinTextsFrom = from;
        _coinTexts = new string[CoinTextsAhead];
        for (var i = 0; i < CoinTextsAhead; i++)
            _coinTexts[i] = ((long)from + i).ToString(CultureInfo.InvariantCulture);
    }

    private string CoinText(int total)
    {
        var i = (long)total - _coinTextsFrom;
        return i >= 0 && i < _coinTexts.Length ? _coinTexts[i] : total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stored total; a negative one (a hand edit, an old fault) reads as 0, with a log line.</summary>
    private int StoredCoins()
    {
        var stored = Runtime.Settings.GetInt("TotalCoins");
        if (stored >= 0) return stored;
        Runtime.Log.Write($"The stored coin total {stored} is negative; it counts as 0.");
        return 0;
    }

    // ------------------------------------------------------------------ level buttons and level-up

    internal IEnumerator<Wait> levelBtnsIn()
    {
        yield return 0.5f;
        cheersSound?.Play();
        yield return 0.5f;
        levelBtns.Show();
    }

    /// <summary>Level button: loads the scene whose name the button carries.</summary>
    public void Next(string levelName) => Runtime.Scenes.Load(levelName);

    /// <summary>Level button: back to the pet selection.</summary>
    public void GoToSelection() => Runtime.Scenes.Load("Selection2");

    /// <summary>Level button or the level-up display: the dental activity.</summary>
    public void GoTolevel1()
    {
        Runtime.Scenes.Load("level1");
        levelUp.Hide();
    }

    internal IEnumerator<Wait> levelUpCal()
    {
        yield return 1.5f;
        levelUpCall();
    }

    public void levelUpCall()
    {
        congratzSound?.Play();
        explosion1?.Play();
        levelUpSound?.Play();
        levelUp.Show();
    }

    // ------------------------------------------------------------------ steps every activity shares

    /// <summary>Starts a timed sequence on the controller; its first step runs now.</summary>
    internal SequenceHandle StartSequence(IEnumerator<Wait> routine) => Runtime.Sequences.Start(routine, GameObject);

    /// <summary>The tool's turn has come: it can be picked up and it pulses.</summary>
    internal static void ReadyTool(SceneObject? tool)
    {
        tool.SetBoxCollider(true);
        tool.SetPulse(true);
        tool.SetStop(false);
    }

    /// <summary>The tool's work is done: it can no longer be picked up and its release does nothing.</summary>
    internal static void LockTool(SceneObject? tool)
    {
        tool.SetBoxCollider(false);
        tool.SetStop(true);
    }

    /// <summary>Plays one of the <see cref="explosion"/> emitters, drawn at random.</summary>
    internal void Burst()
    {
        if (explosion == null || explosion.Length == 0) return;
        explosion[Runtime.Random.Range(0, explosion.Length)]?.Play();
    }

    /// <summary>The bar's value, 0 when the content gave no bar.</summary>
    internal float BarValue => statusSlider?.Value ?? 0f;

    internal void ShowBar() => statusSlider?.GameObject.Show();

    internal void HideBar() => statusSlider?.GameObject.Hide();

    /// <summary>Empties and hides the bar, as between steps.</summary>
    internal void ClearBar()
    {
        if (statusSlider != null) statusSlider.Value = 0;
        fillValue = 0;
        HideBar();
    }

    /// <summary>Shows the bar and moves <see cref="fillValue"/> the fraction <paramref name="r"/> of the way left to 1.</summary>
    internal void FillBar(float r)
    {
        ShowBar();
        fillValue += (1 - fillValue) * r;
        if (statusSlider != null) statusSlider.Value = fillValue;
    }

    /// <summary>
    /// One physics step of a rubbing contact: fills the bar by <paramref name="r"/> and tells whether
    /// the step is done (<see cref="fillValue"/> at least <paramref name="threshold"/>).
    /// </summary>
    internal bool Rub(float r, float threshold)
    {
        FillBar(r);
        return fillValue >= threshold;
    }

    /// <summary>Starts a rubbing step's sound unless it is already playing.</summary>
    internal static void KeepPlaying(SoundSource? sound)
    {
        if (sound != null && !sound.IsPlaying) sound.Play();
    }

    /// <summary>Shows the bar and adds a held button's per-frame step to it.</summary>
    private void AddToBar(float step)
    {
        ShowBar();
        if (statusSlider != null) statusSlider.Value += step;
    }

    /// <summary>Changes the alpha of the object's sprite colour; red, green and blue stay.</summary>
    internal void SetAlpha(SceneObject? obj, float alpha)
    {
        var sprite = obj?.GetComponent<SpriteDisplay>();
        if (sprite == null) return;
        cl = sprite.Color;
        cl = cl with { A = alpha };
        sprite.Color = cl;
    }

    internal static void SetColour(SceneObject? obj, Rgba colour)
    {
        var sprite = obj?.GetComponent<SpriteDisplay>();
        if (sprite != null) sprite.Color = colour;
    }

    /// <summary>A move in the parent's space, no loop; activities give the time and the easing.</summary>
    internal void MoveLocal(SceneObject? obj, Vector3 to, float duration, Ease easing = Ease.easeInCubic)
    {
        if (obj == null) return;
        Runtime.Tweens.Request(TweenRequest.Move(obj, to) with { Duration = duration, Easing = easing, Local = true, Delay = StillAfterTap(obj) });
    }

    /// <summary>A move in world space, no loop.</summary>
    internal void MoveWorld(SceneObject? obj, Vector3 to, float duration, Ease easing = Ease.easeInCubic)
    {
        if (obj == null) return;
        Runtime.Tweens.Request(TweenRequest.Move(obj, to) with { Duration = duration, Easing = easing, Delay = StillAfterTap(obj) });
    }

    /// <summary>Seconds after a tap in which a tool the child may use next does not slide away.</summary>
    public const float StillAfterTapTime = 0.5f;

    private double _lastTap = double.NegativeInfinity;

    /// <summary>
    /// The wait before a move starts: a move that would carry off a tool the child may use now (the
    /// tool, or a tray it sits on) waits until <see cref="StillAfterTapTime"/> seconds after the last
    /// tap, so the finger finds the tool where the eyes saw it; any other move starts at once.
    /// </summary>
    private float StillAfterTap(SceneObject obj)
    {
        if (Runtime.Input.PointerWentDown) _lastTap = Runtime.Clock.Time;
        var left = _lastTap + StillAfterTapTime - Runtime.Clock.Time;
        if (left <= 0 || !CarriesOfferedTool(obj, 0)) return 0;
        return (float)left;
    }

    private static bool CarriesOfferedTool(SceneObject o, int depth)
    {
        if (o.GetComponent<level1DragTool>() != null && ToolReach.IsOffered(o)) return true;
        if (depth >= 4) return false;
        for (var i = 0; i < o.ChildCount; i++)
            if (CarriesOfferedTool(o.GetChild(i), depth + 1)) return true;
        return false;
    }

    /// <summary>Shows the hand indicator at an object's world position plus an offset, turned to <paramref name="degrees"/>.</summary>
    internal void HandAt(SceneObject? target, Vector3 offset, float degrees)
    {
        if (handIndi == null) return;
        handIndi.Show();
        handIndi.SetTurn(degrees);
        if (target != null) handIndi.Position = target.Position + offset;
    }
}
