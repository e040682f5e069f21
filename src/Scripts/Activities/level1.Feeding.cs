using System.Numerics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

// The steps of feeding (scene "level4"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
//
// The feeding is a fixed menu of twelve foods. foodCount is the menu position: only its button is
// on and pulsing, and what a press starts depends on foodCount, never on which button it was. The
// tray of foods (toolParent2) slides left to bring the next group into view. Every move here is in
// the moved object's parent space.
public sealed partial class level1
{
    // Milk and sugar pour into the bottle: the bar moves this fraction of the way left on every
    // contact report and the pour is done at the threshold (164 reports from an empty bar).
    internal const float PourRub = 0.014f;
    internal const float PourDone = 0.9f;

    internal const float FoodTrayMoveTime = 0.8f;

    // Menu positions that are not a bowl.
    internal const int MilkPosition = 2;
    internal const int FirstFruitPosition = 4;
    internal const int LastFruitPosition = 10;
    internal const int JuicePosition = 11;

    /// <summary>Where a bowl's spoon rests in its bowl, and where the spoonful sits on the spoon.</summary>
    private static readonly Vector3 SpoonRest = new(0.69f, 0.91f, 0);
    private static readonly Vector3 SpoonfulOnSpoon = new(-1.14f, -0.18f, 0);
    private static readonly Vector3 SpoonfulScale = new(0.6f, 1.6f, 0);

    // ------------------------------------------------------------------ the menu

    internal IEnumerator<Wait> toolCome3()
    {
        yield return 0.1f;
        MoveLocal(toolParent2, Vector3.Zero, 1f, Ease.easeInCubic);
        yield return 0.5f;
        StartSequence(nameof(foodBtnBlink));
    }

    internal IEnumerator<Wait> foodBtnBlink()
    {
        yield return 0.5f;
        // The menu shows no hand: the pulsing button is the cue.
        var button = foodBtns.At(foodCount);
        button.SetBoxCollider(true);
        button.SetPulse(true);
    }

    public void foodBtnClick(SceneObject currBtn)
    {
        // A scale request on the punch curve: a kick towards (1, 1, 1) that dies back to where the
        // pulse left the button.
        currBtn.SetPulse(false);
        ScaleLocal(currBtn, Vector3.One, 0.4f, Ease.punch);
        currBtn.SetBoxCollider(false);

        // The menu position decides, not the button: a stray press can never skip a food.
        var food = foodT.At(foodCount);
        if (foodCount == MilkPosition)
        {
            StartSequence(nameof(zoomInmilkCome));
        }
        else if (foodCount is >= FirstFruitPosition and <= LastFruitPosition)
        {
            ScaleLocal(food?.Parent, new Vector3(0.8f, 0.8f, 0.8f), 0.3f, Ease.spring);
            StartSequence(nameof(fruitBlink));
        }
        else if (foodCount == JuicePosition)
        {
            ScaleLocal(food, new Vector3(0.8f, 0.8f, 0.8f), 0.3f, Ease.spring);
            StartSequence(nameof(juiceCome));
        }
        else
        {
            ScaleLocal(food, Vector3.One, 0.4f, Ease.spring);
            StartSequence(nameof(spoon2Blink));
        }
    }

    // ------------------------------------------------------------------ the milk bottle close-up

    internal IEnumerator<Wait> zoomInmilkCome()
    {
        yield return 0.3f;
        zoomBg.Show();
        feederWorking.Show();
        StartSequence(nameof(milkBlink));
    }

    internal IEnumerator<Wait> milkBlink()
    {
        yield return 1f;
        ReadyTool(milk);
    }

    public void milkPourFun()
    {
        KeepPlaying(syrupSound);
        KeepPouring(milk.Child(0));
        FillBar(PourRub);
        // The milk in the bottle shows as much as the bar.
        var inside = feeder.Child(0);
        SetAlpha(inside, fillValue);
        if (fillValue < PourDone) return;

        feeder.SetBoxCollider(false);
        milk.SetBoxCollider(false);
        milk.SetStop(true);
        milk.SetPulse(false);
        MoveLocal(milk, new Vector3(11.53f, -2.41f, 0), 0.5f, Ease.linear);
        if (milk != null) milk.EulerAngles = Vector3.Zero;
        ClearBar();
        SetAlpha(inside, 1);
        Burst();
        completion?.Play();
        syrupSound?.Stop();
        milk.Child(0).StopEmitter();
        CoinMove();
        StartSequence(nameof(sugarBlink));
    }

    internal IEnumerator<Wait> sugarBlink()
    {
        yield return 1f;
        ReadyTool(sugar);
    }

    public void sugarPourFun()
    {
        KeepPlaying(sugarSound);
        KeepPouring(sugar.Child(0));
        FillBar(PourRub);
        if (fillValue < PourDone) return;

        feeder.SetBoxCollider(false);
        sugar.SetBoxCollider(false);
        sugar.SetStop(true);
        sugar.SetPulse(false);
        MoveLocal(sugar, new Vector3(11.24f, 0.42f, 0), 0.5f, Ease.linear);
        if (sugar != null) sugar.EulerAngles = Vector3.Zero;
        ClearBar();
        Burst();
        completion?.Play();
        sugarSound?.Stop();
        sugar.Child(0).StopEmitter();
        CoinMove();
        StartSequence(nameof(capBlink));
    }

    internal IEnumerator<Wait> capBlink()
    {
        yield return 1f;
        ReadyTool(cap);
    }

    public void capMoveFun() => StartSequence(nameof(capMove));

    internal IEnumerator<Wait> capMove()
    {
        // Placed once: from here the cap screws itself on, held or not.
        feeder.SetBoxCollider(false);
        cap.SetBoxCollider(false);
        cap.SetStop(true);
        yield return 0.1f;

        dragSound?.Play();
        MoveLocal(cap, new Vector3(0, 3.41f, 0), 0.5f, Ease.linear);
        yield return 0.5f;

        MoveLocal(cap, new Vector3(0, 2.7f, 0), 0.5f, Ease.linear);
        yield return 0.5f;

        Burst();
        completion?.Play();
        yield return 0.3f;

        StartSequence(nameof(machineBlink));
    }

    internal IEnumerator<Wait> machineBlink()
    {
        yield return 0.7f;
        MoveLocal(machine, new Vector3(0, -2.34f, 0), 0.5f, Ease.linear);
        MoveLocal(feeder, new Vector3(0, -1.48f, 0), 0.5f, Ease.linear);
        yield return 1f;

        // Pressed, never dragged.
        machine.SetBoxCollider(true);
        machine.SetStop(true);
        if (handIndi != null && machine != null)
        {
            handIndi.Show();
            handIndi.EulerAngles = Vector3.Zero;
            handIndi.Position = machine.Position + new Vector3(-0.9f, 1f, 0);
        }
    }

    public void machineWorkingFun() => StartSequence(nameof(machineWorking));

    internal IEnumerator<Wait> machineWorking()
    {
        // One press is enough: the machine mixes by itself.
        handIndi.Hide();
        machine.SetBoxCollider(false);
        machineSound?.Play();
        yield return 4f;

        machineSound?.Stop();
        MoveLocal(machine, new Vector3(0, -3.97f, 0), 0.5f, Ease.linear);
        yield return 0.5f;

        MoveLocal(machine, new Vector3(10, -2.34f, 0), 0.5f, Ease.linear);
        yield return 0.5f;

        Burst();
        completion?.Play();
        yield return 0.5f;

        feederWorking.Hide();
        zoomBg.Hide();
        StartSequence(nameof(feeder2Blink));
    }

    internal IEnumerator<Wait> feeder2Blink()
    {
        yield return 0.1f;
        feeder2.Show();
        ReadyTool(feeder2);
    }

    public void feeder2MoveFun() => StartSequence(nameof(feeder2Move));

    internal IEnumerator<Wait> feeder2Move()
    {
        dummyMouth.SetBoxCollider(false);
        feeder2.SetBoxCollider(false);
        feeder2.SetStop(true);
        MoveLocal(feeder2, feederPos2, 0.4f, Ease.easeInCubic);
        yield return 0.5f;

        tongue.Show();
        drinkSound?.Play();
        // The milk goes down on the tween service's own curve.
        var inside = feeder2.Child(0);
        if (inside != null) Runtime.Tweens.Request(TweenRequest.Fade(inside, 0) with { Duration = 2.5f });
        yield return 2.5f;

        drinkSound?.Stop();
        inside.Hide();
        tongue.Hide();
        MoveLocal(feeder2, new Vector3(0.17f, -1.82f, 0), 0.5f, Ease.linear);
        Burst();
        completion?.Play();
        yield return 1f;

        MoveLocal(feeder2, new Vector3(-10.17f, -1.82f, 0), 1f, Ease.linear);
        yield return 0.9f;

        foodCount++;
        spoon2 = foodT.At(foodCount).Child(2) ?? spoon2;
        StartSequence(nameof(foodBtnBlink));
    }

    // ------------------------------------------------------------------ the bowls, three spoonfuls each

    internal IEnumerator<Wait> spoon2Blink()
    {
        if (spoon2 != null) spoon2.LocalPosition = SpoonRest;
        yield return 1f;

        var spoonful = spoon2.Child(0);
        if (spoonful != null)
        {
            spoonful.LocalPosition = SpoonfulOnSpoon;
            spoonful.LocalScale = SpoonfulScale;
        }
        yield return 0.1f;

        ReadyTool(spoon2);
    }

    public void spoon2MoveFun() => StartSequence(nameof(spoon2Move));

    internal IEnumerator<Wait> spoon2Move()
    {
        // The spoon in hand is the one this sequence feeds; a later step may point spoon2 elsewhere.
        var spoon = spoon2;
        dummyMouth.SetBoxCollider(false);
        spoon.SetBoxCollider(false);
        spoon.SetStop(true);
        MoveLocal(spoon, spoonPos2, 0.4f, Ease.easeInCubic);
        yield return 0.5f;

        tongue.Show();
        eatSound?.Play();
        ScaleLocal(spoon.Child(0), Vector3.Zero, 2.5f, Ease.linear);
        yield return 2.5f;

        tongue.Hide();
        MoveLocal(spoon, SpoonRest, 0.4f, Ease.linear);
        eatSound?.Stop();
        cereLaccount++;
        if (cereLaccount < 3)
        {
            yield return 0.1f;
            StartSequence(nameof(spoon2Blink));
            yield break;
        }

        Burst();
        completion?.Play();
        yield return 1f;

        // The empty bowl slides off the tray.
        MoveLocal(foodT.At(foodCount), new Vector3(-10, -1.86f, 0), FoodTrayMoveTime, Ease.linear);
        yield return 0.5f;

        cereLaccount = 0;
        var bowlDone = foodCount;
        foodCount++;
        if (bowlDone == 1)
        {
            MoveLocal(toolParent2, new Vector3(-7, 0, 0), FoodTrayMoveTime, Ease.easeInCubic);
            yield return FoodTrayMoveTime;
            StartSequence(nameof(foodBtnBlink));
        }
        else if (bowlDone == 3)
        {
            MoveLocal(toolParent2, new Vector3(-14, 0, 0), FoodTrayMoveTime, Ease.easeInCubic);
            yield return FoodTrayMoveTime;
            StartSequence(nameof(foodBtnBlink));
        }
        else
        {
            spoon2 = foodT.At(foodCount).Child(2) ?? spoon2;
            StartSequence(nameof(foodBtnBlink));
        }
    }

    // ------------------------------------------------------------------ the fruits

    internal IEnumerator<Wait> fruitBlink()
    {
        yield return 0.3f;
        var fruit = fruits.At(fruitCounter);
        fruit.Show();
        yield return 0.4f;

        ReadyTool(fruit);
    }

    public void fruitEatFn(SceneObject currentFruit)
    {
        _fruitToEat = currentFruit;
        StartSequence(nameof(fruitEat));
    }

    // The fruit the next fruitEat eats: handed over in a field, so the sequence is one without
    // parameters and its runs can be made ahead; it is read in the sequence's first step, which runs at the start.
    private SceneObject? _fruitToEat;

    internal IEnumerator<Wait> fruitEat()
    {
        var currentFruit = _fruitToEat!;
        _fruitToEat = null;
        dummyMouth.SetBoxCollider(false);
        currentFruit.SetBoxCollider(false);
        currentFruit.SetStop(true);
        MoveLocal(currentFruit, fruitPos, 0.3f, Ease.linear);
        yield return 0.3f;

        ScaleLocal(currentFruit, Vector3.Zero, 2.3f, Ease.easeInCubic);
        tongue.Show();
        eatSound?.Play();
        yield return 2.5f;

        eatSound?.Stop();
        tongue.Hide();
        currentFruit.Hide();
        Burst();
        completion?.Play();
        yield return 1f;

        // The fruit's place on the tray slides away. Its world position is handed over as a local
        // one; the holders are laid out so that this takes them out of view.
        var onTray = foodT.At(foodCount);
        if (onTray != null)
        {
            var at = onTray.Position;
            MoveLocal(onTray.Parent, new Vector3(at.X - 15, at.Y, at.Z), FoodTrayMoveTime, Ease.easeInCubic);
        }
        var before = fruitCounter;
        fruitCounter++;
        foodCount++;

        if (fruitCounter > 6)
        {
            yield return 0.2f;
            StartSequence(nameof(foodBtnBlink));
        }
        else if (before == 5)
        {
            MoveLocal(toolParent2, new Vector3(-28, 0, 0), FoodTrayMoveTime, Ease.easeInCubic);
            yield return FoodTrayMoveTime;
            StartSequence(nameof(foodBtnBlink));
        }
        else if (before == 2)
        {
            MoveLocal(toolParent2, new Vector3(-21, 0, 0), FoodTrayMoveTime, Ease.easeInCubic);
            yield return FoodTrayMoveTime;
            StartSequence(nameof(foodBtnBlink));
        }
        else
        {
            yield return 0.2f;
            StartSequence(nameof(foodBtnBlink));
        }
    }

    // ------------------------------------------------------------------ the juice, and the end

    internal IEnumerator<Wait> juiceCome()
    {
        yield return 0.3f;
        // The glass is on show from the start.
        ReadyTool(glass2);
    }

    public void glass2MoveFun() => StartSequence(nameof(glass2Move));

    internal IEnumerator<Wait> glass2Move()
    {
        dummyMouth.SetBoxCollider(false);
        glass2.SetBoxCollider(false);
        glass2.SetStop(true);
        MoveLocal(glass2, glassPos2, 0.3f, Ease.easeInCubic);
        yield return 0.3f;

        tongue.Show();
        drinkSound?.Play();
        var juice = glass2.Child(0);
        if (juice != null) Runtime.Tweens.Request(TweenRequest.Fade(juice, 0) with { Duration = 2.5f });
        yield return 2.5f;

        tongue.Hide();
        MoveLocal(glass2, new Vector3(0, -2, 0), 0.4f, Ease.linear);
        drinkSound?.Stop();
        yield return 1f;

        MoveLocal(glass2, new Vector3(-10, -2, 0), 1f, Ease.linear);
        yield return 1.4f;

        Burst();
        completion?.Play();
        AnimalSelected.PlayState("petAni");
        toolParent.Hide();
        nextBtn.SetPulse(true);
        StartSequence(nameof(levelBtnsIn));
    }

    // ------------------------------------------------------------------ small steps of this activity

    /// <summary>
    /// Plays the pour's emitter on every contact report, as the pour asks; one already pouring goes
    /// on, because starting an emitter afresh restarts its count and a restart every report would
    /// never let a drop out.
    /// </summary>
    private static void KeepPouring(SceneObject? obj)
    {
        var emitter = obj?.GetComponent<ParticleEmitter>();
        if (emitter != null && !emitter.IsPlaying) emitter.Play();
    }

    /// <summary>A scale change in the object's parent space, no loop, no delay.</summary>
    private void ScaleLocal(SceneObject? obj, Vector3 to, float duration, Ease easing)
    {
        if (obj == null) return;
        Runtime.Tweens.Request(TweenRequest.Scale(obj, to) with { Duration = duration, Easing = easing, Local = true });
    }
}
