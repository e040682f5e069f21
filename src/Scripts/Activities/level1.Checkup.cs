using System.Numerics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

// The steps of the check-up (scene "level2"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
//
// The tray slides left to bring each group of tools into view; a step whose tool is already in view
// leaves it where it is. Tools live in slots under the tray, so their moves are in the slot's space:
// (0, 0, 0) is the tool's own place on the tray.
public sealed partial class level1
{
    // Rubbing steps of the check-up: the bar moves this fraction of the way left on every contact
    // step and the step is done at the threshold (255 contact steps from an empty bar).
    internal const float CheckupRub = 0.009f;
    internal const float CheckupRubDone = 0.9f;

    // The tray glides to its next slot in this time, and the step waits for it to arrive.
    internal const float TrayMoveTime = 1.2f;

    // ------------------------------------------------------------------ tissue on the nose

    internal IEnumerator<Wait> toolCome1()
    {
        yield return 0.5f;
        MoveLocal(toolParent, Vector3.Zero, 1f);
        yield return 1.2f;
        StartSequence(nameof(tissueBoxCome));
    }

    internal IEnumerator<Wait> tissueBoxCome()
    {
        yield return 0.5f;
        // The box the tissue sits in pulses, not the tissue.
        tissue.SetBoxCollider(true);
        tissue?.Parent.SetPulse(true);
        tissue.SetStop(false);
    }

    public void tissueRub(SceneObject collision)
    {
        KeepPlaying(rubSound);
        if (!Rub(CheckupRub, CheckupRubDone)) return;

        collision.SetBoxCollider(false);
        LockTool(tissue);
        ClearBar();
        MoveLocal(tissue, new Vector3(-20, 2, 0), 0.8f);
        Burst();
        completion?.Play();
        rubSound?.Stop();
        noseParticle?.Stop();
        CoinMove();
        StartSequence(nameof(thermoMeterBlink));
    }

    // ------------------------------------------------------------------ thermometer

    internal IEnumerator<Wait> thermoMeterBlink()
    {
        yield return 1f;
        ReadyTool(thermoMeter);
    }

    public void thermoMoveFun() => StartSequence(nameof(thermoMove));

    internal IEnumerator<Wait> thermoMove()
    {
        // Placed once: from here the reading runs by itself, held or not.
        handIndi.Hide();
        thermoDummy.SetBoxCollider(false);
        thermoMeter.SetBoxCollider(false);
        thermoMeter.SetStop(true);
        dragSound?.Play();
        MoveLocal(thermoMeter, new Vector3(-1.24f, 2.35f, 0), 0.4f);
        yield return 0.4f;

        thermoSound?.Play();
        yield return 3f;

        // The reading shows, and stays shown.
        thermoMeter.Child(0).Show();
        yield return 1f;

        thermoSound?.Stop();
        MoveLocal(thermoMeter, Vector3.Zero, 0.4f);
        yield return 0.5f;

        completion?.Play();
        StartSequence(nameof(bpCome));
    }

    // ------------------------------------------------------------------ blood pressure

    internal IEnumerator<Wait> bpCome()
    {
        yield return 1.2f;
        MoveLocal(toolParent, new Vector3(-7, 0, 0), TrayMoveTime);
        yield return TrayMoveTime;
        // The meter lies on the tray ready to drag: the content leaves its isStop clear.
        bp.SetBoxCollider(true);
        bp.SetPulse(true);
    }

    public void bpMoveFun()
    {
        handIndi.Hide();
        bp.SetBoxCollider(false);
        bp.SetStop(true);
        bp2.SetStop(true);
        // The meter now sits on the pet: the tray piece gives way to the placed device.
        bp.Hide();
        bp2.Show();
        bp3.Show();
        StartSequence(nameof(bpindi));
    }

    internal IEnumerator<Wait> bpindi()
    {
        yield return 1f;
        HandAt(bp3, new Vector3(1.5f, 2.3f, 0), 0);
        bp2.SetBoxCollider(true);
        bp2.SetStop(false);
    }

    public void bpWorkingFun()
    {
        handIndi.Hide();
        isBpWorking = true;
        bPSound?.Play();
        var beat = bp3.Child(1);
        beat.Show();
        SetHeartBeat(beat, true);
    }

    public void bpWorkingFunStop()
    {
        // The bar keeps its value: the next press goes on from there.
        handIndi.Show();
        isBpWorking = false;
        bPSound?.Stop();
        SetHeartBeat(bp3.Child(1), false);
    }

    internal IEnumerator<Wait> BpDone()
    {
        // The hold rule starts this once: its first step clears the flag and the bar.
        isBpWorking = false;
        bPSound?.Stop();
        handIndi.Hide();
        if (statusSlider != null) statusSlider.Value = 0;
        HideBar();
        LockTool(bp2);
        bp3.Hide();
        bp.Show();
        MoveLocal(bp, Vector3.Zero, 0.5f);
        yield return 1f;

        Burst();
        completion?.Play();
        yield return 0.5f;

        StartSequence(nameof(stethoCome));
    }

    // ------------------------------------------------------------------ stethoscope

    internal IEnumerator<Wait> stethoCome()
    {
        yield return 1.2f;
        MoveLocal(toolParent, new Vector3(-13, 0, 0), TrayMoveTime);
        yield return TrayMoveTime;
        ReadyTool(stethoScope);
    }

    public void stethoRub(SceneObject collision)
    {
        if (stethoSound != null && !stethoSound.IsPlaying)
        {
            // The heart monitor on the table draws its wave while the stethoscope listens.
            tableItems.PlayClip("waveAni");
            stethoSound.Play();
        }
        if (!Rub(CheckupRub, CheckupRubDone)) return;

        collision.SetBoxCollider(false);
        LockTool(stethoScope);
        ClearBar();
        // The stethoscope hangs back on its hook, which is not its drag origin.
        MoveLocal(stethoScope, new Vector3(0.5f, 1.08f, 0), 0.5f);
        ZoomInStetho.Child(0).Show();
        Burst();
        completion?.Play();
        stethoSound?.Stop();
        tableItems.StopClip();
        CoinMove();
        StartSequence(nameof(xRayCome));
    }

    // ------------------------------------------------------------------ X-ray

    internal IEnumerator<Wait> xRayCome()
    {
        yield return 1.2f;
        MoveLocal(toolParent, new Vector3(-18, 0, 0), TrayMoveTime);
        yield return TrayMoveTime;
        zoomInXray.Show();
        ReadyTool(xRay);
    }

    public void xRayrub(SceneObject collision)
    {
        KeepPlaying(thermoSound);
        if (!Rub(CheckupRub, CheckupRubDone)) return;

        collision.SetBoxCollider(false);
        LockTool(xRay);
        ClearBar();
        zoomInXray.Hide();
        MoveLocal(xRay, Vector3.Zero, 1f);
        Burst();
        completion?.Play();
        thermoSound?.Stop();
        CoinMove();
        StartSequence(nameof(stripCome));
    }

    // ------------------------------------------------------------------ plaster

    internal IEnumerator<Wait> stripCome()
    {
        yield return 1.2f;
        MoveLocal(toolParent, new Vector3(-24, 0, 0), TrayMoveTime);
        yield return TrayMoveTime;
        ReadyTool(strip);
    }

    public void stripApplyFun() => StartSequence(nameof(stripApply));

    internal IEnumerator<Wait> stripApply()
    {
        // The plaster sticks at the first touch: the tool goes and the plaster shows on the pet.
        stripP.SetBoxCollider(false);
        strip.SetBoxCollider(false);
        strip.SetStop(true);
        strip.Hide();
        stripP.SetSpriteVisible(true);
        dragSound?.Play();
        yield return 0.5f;

        Burst();
        completion?.Play();
        StartSequence(nameof(eyeDroperBlik));
    }

    // ------------------------------------------------------------------ eye drops

    internal IEnumerator<Wait> eyeDroperBlik()
    {
        yield return 0.5f;
        ReadyTool(eyeDroper);
    }

    public void eyeDroperRub(SceneObject collision)
    {
        if (dropSound != null && !dropSound.IsPlaying)
        {
            dropSound.Play();
            eyeDroper.SetTurn(170);
        }
        eyeDroper.Child(0).PlayEmitter();
        if (!Rub(CheckupRub, CheckupRubDone)) return;

        collision.SetBoxCollider(false);
        LockTool(eyeDroper);
        ClearBar();
        eyeDroper.SetTurn(0);
        MoveLocal(eyeDroper, Vector3.Zero, 0.5f);
        Burst();
        completion?.Play();
        dropSound?.Stop();
        eyeDroper.Child(0).StopEmitter();
        CoinMove();
        StartSequence(nameof(syrupBlink));
    }

    // ------------------------------------------------------------------ syrup and spoon

    internal IEnumerator<Wait> syrupBlink()
    {
        yield return 1.2f;
        MoveLocal(toolParent, new Vector3(-31, 0, 0), TrayMoveTime);
        yield return TrayMoveTime;
        ReadyTool(syrup);
    }

    public void syrupMoveFun(SceneObject collision)
    {
        if (syrupSound != null && !syrupSound.IsPlaying)
        {
            syrupSound.Play();
            syrup.Child(0).PlayEmitter();
        }
        FillBar(CheckupRub);
        // The syrup in the spoon grows with the bar.
        SetAlpha(spoon.Child(0), fillValue);
        if (fillValue < CheckupRubDone) return;

        collision.SetBoxCollider(false);
        LockTool(syrup);
        ClearBar();
        SetAlpha(spoon.Child(0), 1);
        MoveLocal(syrup, new Vector3(-2.31f, 0, 0), 0.6f);
        syrup.SetTurn(0);
        syrup.Child(0).StopEmitter();
        Burst();
        completion?.Play();
        syrupSound?.Stop();
        CoinMove();
        StartSequence(nameof(spoonBlink));
    }

    internal IEnumerator<Wait> spoonBlink()
    {
        yield return 0.8f;
        ReadyTool(spoon);
    }

    public void spoonMoveFun() => StartSequence(nameof(spoonMove));

    internal IEnumerator<Wait> spoonMove()
    {
        dummyMouth.SetBoxCollider(false);
        spoon.SetBoxCollider(false);
        spoon.SetPulse(false);
        spoon.SetStop(true);
        MoveLocal(spoon, new Vector3(-1.17f, 2.35f, 0), 0.6f);
        yield return 0.5f;

        drinkSound?.Play();
        tongue.Show();
        yield return 2.5f;

        // Swallowed: the spoon is empty and goes back beside the bottle.
        spoon.Child(0).Hide();
        tongue.Hide();
        MoveLocal(spoon, new Vector3(0.44f, 0, 0), 0.5f);
        Burst();
        completion?.Play();
        drinkSound?.Stop();
        StartSequence(nameof(tabBlink));
    }

    // ------------------------------------------------------------------ tablet

    internal IEnumerator<Wait> tabBlink()
    {
        yield return 1.2f;
        MoveLocal(toolParent, new Vector3(-39, 0, 0), TrayMoveTime);
        yield return TrayMoveTime;
        ReadyTool(tab);
    }

    public void tabMoveFun() => StartSequence(nameof(tabMove));

    internal IEnumerator<Wait> tabMove()
    {
        dummyMouth.SetBoxCollider(false);
        tab.SetBoxCollider(false);
        tab.SetStop(true);
        // The mouth is on the pet, not on the tray: this flight is in world space.
        if (dummyMouth != null) MoveWorld(tab, dummyMouth.Position, 0.3f);
        yield return 0.1f;

        if (tab != null)
            Runtime.Tweens.Request(TweenRequest.Scale(tab, Vector3.Zero) with { Duration = 1.9f, Easing = Ease.easeInCubic });
        tongue.Show();
        yield return 2f;

        drinkSound?.Play();
        yield return 0.3f;

        tongue.Hide();
        yield return 0.5f;

        Burst();
        completion?.Play();
        drinkSound?.Stop();
        StartSequence(nameof(glassBlink));
    }

    // ------------------------------------------------------------------ glass of water

    internal IEnumerator<Wait> glassBlink()
    {
        yield return 1.2f;
        ReadyTool(glass);
    }

    public void glassMoveFun() => StartSequence(nameof(glassMove));

    internal IEnumerator<Wait> glassMove()
    {
        dummyMouth.SetBoxCollider(false);
        glass.SetBoxCollider(false);
        glass.SetStop(true);
        MoveLocal(glass, new Vector3(-1.38f, 1.66f, 0), 0.4f);
        yield return 0.4f;

        // The water goes down on the tween service's own curve.
        var water = glass.Child(0);
        if (water != null) Runtime.Tweens.Request(TweenRequest.Fade(water, 0) with { Duration = 2.5f });
        tongue.Show();
        drinkSound?.Play();
        yield return 2.8f;

        tongue.Hide();
        drinkSound?.Stop();
        yield return 0.3f;

        MoveLocal(glass, Vector3.Zero, 0.3f);
        Burst();
        completion?.Play();
        // Feeling better.
        lipsSad.Hide();
        lipsHappy.Show();
        StartSequence(nameof(oxygenMaskCome));
    }

    // ------------------------------------------------------------------ oxygen

    internal IEnumerator<Wait> oxygenMaskCome()
    {
        yield return 1.2f;
        MoveLocal(toolParent, new Vector3(-48, 0, 0), TrayMoveTime);
        yield return TrayMoveTime;
        ReadyTool(oxygenMask);
    }

    public void maskPlaceOnMouth()
    {
        oxygenMask.SetBoxCollider(false);
        var body = oxygenMask?.GetComponent<PhysicsBody>();
        if (body != null) oxygenMask!.RemoveComponent(body);
        maskCollider.SetBoxCollider(false);
        oxygenMask.SetStop(true);
        // The mask now sits on the face with its cylinder; the tray mask hides.
        cylinder.Show();
        oxygenMask.Hide();
        StartSequence(nameof(maskIndi));
    }

    internal IEnumerator<Wait> maskIndi()
    {
        yield return 0.5f;
        completion?.Play();
        yield return 0.5f;

        HandAt(oxyBtn, new Vector3(-0.6f, 1f, 0), 0);
        oxyBtn.SetBoxCollider(true);
        oxyBtn.SetStop(false);
    }

    public void maskWorking()
    {
        handIndi.Hide();
        isMaskWorking = true;
        maskParticle?.Play();
        maskSound?.Play();
    }

    public void maskWorkingStop()
    {
        // The bar keeps its value: the next press goes on from there.
        handIndi.Show();
        isMaskWorking = false;
        maskParticle?.Stop();
        maskSound?.Stop();
    }

    internal IEnumerator<Wait> maskDone()
    {
        // The hold rule starts this once: its first step clears the flag and the bar.
        isMaskWorking = false;
        maskParticle?.Stop();
        maskSound?.Stop();
        handIndi.Hide();
        if (statusSlider != null) statusSlider.Value = 0;
        HideBar();
        LockTool(oxyBtn);
        Burst();
        completion?.Play();
        yield return 0.5f;

        cylinder.Hide();
        oxygenMask.Show();
        MoveLocal(oxygenMask, Vector3.Zero, 0.4f);
        yield return 0.5f;

        AnimalSelected.PlayState("petAni");
        MoveLocal(toolParent, new Vector3(-56, 0, 0), TrayMoveTime);
        Burst();
        completion?.Play();
        yield return 0.2f;

        StartSequence(nameof(levelBtnsIn));
    }

    // ------------------------------------------------------------------ small steps of this activity

    private static void SetHeartBeat(SceneObject? obj, bool on)
    {
        var beat = obj?.GetComponent<HeartBeatAnimationEffect>();
        if (beat != null) beat.Enabled = on;
    }
}
