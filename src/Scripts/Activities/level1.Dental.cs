using System.Numerics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts;

// The steps of dental care (scene "level1"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
//
// The tray toolParent2 slides left to bring each group of tools into view. Tools sit in slots of
// their own on the tray, so every move of a tool is in its slot's space: (0, 0, 0) is its place on
// the tray. All moves of this activity ease in cubically and never loop.
public sealed partial class level1
{
    // Rubbing steps: the bar moves this fraction of the way left on every contact step and the step is
    // done at the threshold (255 contact steps from an empty bar; 287 for the brushing).
    internal const float DentalRub = 0.009f;
    internal const float DentalRubDone = 0.9f;
    internal const float BrushRub = 0.008f;

    // A dirt piece fades by this much a contact step and is gone once no more than DirtGone is left:
    // a fully opaque piece takes 100 steps.
    internal const float DirtFade = 0.007f;
    internal const float DirtGone = 0.3f;
    internal const int DirtPiecesPerSet = 4;
    internal const int Splinters = 3;

    // From this bar value on, the foam on the brushed teeth stops following the bar and fades away.
    internal const float BrushOverlayFadeFrom = 0.8f;

    internal const float ZoomOpenScale = 0.78f;

    private static Vector3 Tray(float x) => new(x, 0, 0);

    // ------------------------------------------------------------------ dirt

    internal IEnumerator<Wait> toolCome2()
    {
        yield return 0.5f;
        MoveLocal(toolParent2, Tray(0), 1f);
        yield return 0.5f;
        StartSequence(nameof(dirtToolBlink));
    }

    internal IEnumerator<Wait> dirtToolBlink()
    {
        yield return 1f;
        dirtRemover = dirtTools.At(DirtToolCount);
        dirt = dirtArray.At(DirtToolCount);
        ReadyTool(dirtRemover);
        if (dirt == null) yield break;
        for (var i = 0; i < dirt.ChildCount; i++)
        {
            var piece = dirt.GetChild(i);
            piece.SetBoxCollider(true);
            piece.Child(0).Show();
        }
    }

    public void DirtRemove(SceneObject collision)
    {
        KeepPlaying(dirtRemoverSound);
        dirtRemover.Child(1).PlayEmitter();
        // Here the bar only shows that something happens; the pieces end the step.
        FillBar(DentalRub);

        var sprite = collision.GetComponent<SpriteDisplay>();
        var alpha = (sprite?.Color.A ?? 0f) - DirtFade;
        SetAlpha(collision, alpha);
        if (alpha > DirtGone) return;

        // Retagged, the piece no longer matches the contact rule: it is counted once.
        collision.SetBoxCollider(false);
        collision.Child(0).Hide();
        SetAlpha(collision, 0);
        collision.Tag = "Lock";
        toolCount++;
        if (toolCount != DirtPiecesPerSet) return;

        LockTool(dirtRemover);
        dirtRemover.Child(0).SetBoxCollider(false);
        ClearBar();
        MoveLocal(dirtRemover, Vector3.Zero, 0.3f);
        dirtRemover.Child(1).StopEmitter();
        Burst();
        completion?.Play();
        dirtRemoverSound?.Stop();
        CoinMove();

        toolCount = 0;
        var setsDone = DirtToolCount++;
        if (setsDone == 0) StartSequence(nameof(pluckerBlink));
        else if (setsDone == 1) StartSequence(nameof(sprayTCome));
    }

    // ------------------------------------------------------------------ splinters

    internal IEnumerator<Wait> pluckerBlink()
    {
        yield return 0.5f;
        ReadyTool(plucker);
    }

    public void pickNail(SceneObject collider, SceneObject collision)
    {
        collision.SetBoxCollider(false);
        // "Done": the tip holds a splinter, and may now only meet the plate.
        collider.Tag = "Done";

        if (plucker != null)
        {
            collision.SetParent(plucker);
            collision.Position = collider.Position;
            collision.LocalScale = collider.LocalScale;
            collision.EulerAngles = collider.EulerAngles;
        }
        collision.SetSortingOrder(70);
        itemDropSound?.Play();
        isNailPicked = true;

        plate.Show();
        plate.SetBoxCollider(true);
        if (handIndi != null && plate != null)
        {
            handIndi.Show();
            handIndi.Position = plate.Position + new Vector3(0.6f, 1.9f, 0);
        }
    }

    public void putNail(SceneObject collider, SceneObject collision)
    {
        plucker.SetBoxCollider(false);
        collider.SetBoxCollider(false);
        plucker.SetStop(true);
        // The plucker rests over the plate while the splinter is laid down.
        plucker.SetTurn(80);
        if (plucker != null) plucker.LocalPosition = new Vector3(-1.38f, 2.78f, 0);
        collider.Tag = "Finish";

        var splinter = plucker.Child(2);
        if (splinter != null && plate != null)
        {
            splinter.SetParent(plate);
            var anchor = plate.Child(0);
            if (anchor != null)
            {
                splinter.Position = anchor.Position;
                splinter.EulerAngles = anchor.EulerAngles;
            }
        }
        itemDropSound?.Play();
        plate.Show();
        StartSequence(nameof(checkNail));
    }

    internal IEnumerator<Wait> checkNail()
    {
        yield return 0.5f;
        plucker.SetTurn(0);
        plucker.SetLocalScale(Vector3.One);
        MoveLocal(plucker, Vector3.Zero, 0.3f);
        yield return 0.6f;

        // The plate goes with the splinter just laid; it comes back empty at the next pick.
        plate.Hide();
        plate.Child(nailCount + 1).Hide();
        nailCount++;
        yield return 0.3f;

        if (nailCount < Splinters)
        {
            isNailPicked = false;
            ReadyTool(plucker);
        }
        else
        {
            Burst();
            StartSequence(nameof(dirtToolBlink));
        }
    }

    // ------------------------------------------------------------------ tongue spray

    internal IEnumerator<Wait> sprayTCome()
    {
        yield return 0.8f;
        MoveLocal(toolParent2, Tray(-7), 1f);
        yield return 1.2f;
        ReadyTool(sprayT);
    }

    public void sprayTRub()
    {
        KeepPlaying(spraySound);
        sprayT.Child(0).PlayEmitter();
        sprayT.Child(1).Show();
        FillBar(DentalRub);
        SetChildrenAlpha(dustTongue, 1 - fillValue);
        if (fillValue < DentalRubDone) return;

        dustTongue.SetBoxCollider(false);
        sprayT.SetBoxCollider(false);
        sprayT.SetStop(true);
        ClearBar();
        SetChildrenAlpha(dustTongue, 0);
        MoveLocal(sprayT, Vector3.Zero, 0.8f);
        sprayT.Child(0).StopEmitter();
        sprayT.Child(1).Hide();
        Burst();
        completion?.Play();
        spraySound?.Stop();
        CoinMove();
        StartSequence(nameof(pipeMCome));
    }

    // ------------------------------------------------------------------ water in, water out

    internal IEnumerator<Wait> pipeMCome()
    {
        yield return 0.8f;
        MoveLocal(toolParent2, Tray(-12), 1f);
        yield return 1.2f;
        if (pipeMTurn == 1) pipeM = pipeM2;
        // The second pipe drinks the water up: it slurps rather than runs (and stops where the water did).
        if (pipeMTurn == 1 && suctionSound != null) showerSound = suctionSound;
        ReadyTool(pipeM);
    }

    public void RubPipeM(SceneObject collision)
    {
        KeepPlaying(showerSound);
        bubbles?.Play();
        pipeM.Child(0).PlayEmitter();
        FillBar(DentalRub);
        // The first pipe fills the mouth with water, the second sucks it away.
        SetAlpha(waterM, pipeMTurn == 0 ? fillValue : 1 - fillValue);
        if (fillValue < DentalRubDone) return;

        collision.SetBoxCollider(false);
        pipeM.SetBoxCollider(false);
        pipeM.SetStop(true);
        ClearBar();
        pipeM.Child(0).StopEmitter();
        pipeM.SetLocalScale(Vector3.One);
        MoveLocal(pipeM, Vector3.Zero, 0.4f);
        SetAlpha(waterM, pipeMTurn == 0 ? 1 : 0);
        Burst();
        completion?.Play();
        showerSound?.Stop();
        CoinMove();

        if (pipeMTurn++ == 0) StartSequence(nameof(pipeMCome));
        else StartSequence(nameof(magnifierCome));
    }

    // ------------------------------------------------------------------ magnifier and the close-up

    internal IEnumerator<Wait> magnifierCome()
    {
        yield return 0.8f;
        MoveLocal(toolParent2, Tray(-19), 1f);
        yield return 1.2f;
        ReadyTool(magnifierM);
    }

    public void magnifierMoveFun() => StartSequence(nameof(magnifierMove));

    internal IEnumerator<Wait> magnifierMove()
    {
        // Placed once: it settles over the mouth by itself, grows, and the close-up opens.
        waterM.SetBoxCollider(false);
        magnifierM.SetBoxCollider(false);
        magnifierM.SetStop(true);
        dragSound?.Play();
        ScaleTo(magnifierM, new Vector3(2, 2, 0), 0.5f);
        MoveLocal(magnifierM, new Vector3(0, 3, 0), 0.5f);
        yield return 0.5f;

        Burst();
        completion?.Play();
        yield return 0.5f;

        StartSequence(nameof(zoominTCome));
    }

    internal IEnumerator<Wait> zoominTCome()
    {
        yield return 0.3f;
        zoomBg.Show();
        ScaleTo(zoomInT, new Vector3(ZoomOpenScale, ZoomOpenScale, 0), 0.2f);
        yield return 0.2f;

        magnifierM.Hide();
        yield return 0.2f;

        MoveLocal(toolParent2, Tray(-25), 1f);
        yield return 1f;

        StartSequence(nameof(toolHBlink));
    }

    internal IEnumerator<Wait> toolHBlink()
    {
        yield return 0.1f;
        ReadyTool(toolH);
    }

    public void whiteRemove()
    {
        KeepPlaying(dirtRemoverSound);
        toolH.Child(1).PlayEmitter();
        FillBar(DentalRub);
        // The stained teeth fade into the clean ones.
        SetAlpha(holeT, 1 - fillValue);
        SetAlpha(teethB, fillValue);
        if (fillValue < DentalRubDone) return;

        teethB.SetBoxCollider(false);
        toolH.SetBoxCollider(false);
        toolH.Child(0).SetBoxCollider(false);
        toolH.SetStop(true);
        ClearBar();
        toolH.Child(1).StopEmitter();
        MoveLocal(toolH, Vector3.Zero, 0.4f);
        SetAlpha(teethB, 1);
        SetAlpha(holeT, 0);
        // With the stains off, the germs in the holes show.
        germsM.Show();
        Burst();
        completion?.Play();
        dirtRemoverSound?.Stop();
        CoinMove();
        StartSequence(nameof(gunBlink));
    }

    internal IEnumerator<Wait> gunBlink()
    {
        yield return 0.5f;
        ReadyTool(gun);
    }

    public void gunMoveFun()
    {
        if (dirtRemoverSound != null && !dirtRemoverSound.IsPlaying)
        {
            dirtRemoverSound.Play();
            // Every new start of the sound sets the germs wobbling afresh.
            for (var i = 0; germsM != null && i < germsM.ChildCount; i++)
            {
                Runtime.Tweens.Request(TweenRequest.ShakeScale(germsM.GetChild(i), new Vector3(0.5f, 0.5f, 0)) with
                {
                    Duration = 0.2f,
                    Easing = Ease.linear,
                    Loop = LoopMode.pingPong,
                });
            }
        }
        germParticle?.Play();
        gun.Child(0).PlayEmitter();
        gun.Child(1).Show();
        FillBar(DentalRub);
        if (fillValue < DentalRubDone) return;

        teethB.SetBoxCollider(false);
        gun.SetBoxCollider(false);
        gun.SetStop(true);
        ClearBar();
        MoveLocal(gun, Vector3.Zero, 0.8f);
        for (var i = 0; germsM != null && i < germsM.ChildCount; i++) germsM.GetChild(i).Hide();
        gun.Child(1).Hide();
        Burst();
        completion?.Play();
        dirtRemoverSound?.Stop();
        gun.Child(0).StopEmitter();
        CoinMove();
        StartSequence(nameof(toolWBlink));
    }

    internal IEnumerator<Wait> toolWBlink()
    {
        yield return 0.8f;
        MoveLocal(toolParent2, Tray(-32), 1f);
        yield return 1.2f;
        ReadyTool(toolW);
    }

    public void fillTeeth()
    {
        KeepPlaying(dirtRemoverSound);
        toolW.Child(1).PlayEmitter();
        FillBar(DentalRub);
        SetAlpha(whiteT, fillValue);
        if (fillValue < DentalRubDone) return;

        teethB.SetBoxCollider(false);
        toolW.SetBoxCollider(false);
        toolW.Child(0).SetBoxCollider(false);
        toolW.SetStop(true);
        ClearBar();
        toolW.Child(1).StopEmitter();
        MoveLocal(toolW, Vector3.Zero, 0.4f);
        SetAlpha(whiteT, 1);
        Burst();
        completion?.Play();
        dirtRemoverSound?.Stop();
        CoinMove();
        StartSequence(nameof(zoominTGo));
    }

    internal IEnumerator<Wait> zoominTGo()
    {
        yield return 1.3f;
        ScaleTo(zoomInT, Vector3.Zero, 0.3f);
        yield return 0.3f;

        zoomBg.Hide();
        yield return 0.3f;

        MoveLocal(toolParent2, Tray(-37), 1f);
        yield return 1.2f;

        StartSequence(nameof(pasteBlink));
    }

    // ------------------------------------------------------------------ paste, brushing, polishing

    internal IEnumerator<Wait> pasteBlink()
    {
        yield return 0.1f;
        ReadyTool(pasteTube);
    }

    public void pasteDropFun() => StartSequence(nameof(pasteDrop));

    internal IEnumerator<Wait> pasteDrop()
    {
        // Placed once: the squeeze itself is the table's clip.
        brush.SetBoxCollider(false);
        pasteTube.SetBoxCollider(false);
        pasteTube.SetStop(true);
        tableItems.PlayClip("pasteMove");
        yield return 1.5f;

        completion?.Play();
        Burst();
        StartSequence(nameof(brushBlink));
    }

    internal IEnumerator<Wait> brushBlink()
    {
        yield return 0.5f;
        ReadyTool(brush);
    }

    public void brushRubTeeth(SceneObject collision)
    {
        KeepPlaying(rubSoundTeeth);
        teethBubbles?.Play();
        FillBar(BrushRub);
        // The yellow and the paste wear off together.
        SetAlpha(collision, 1 - fillValue);
        SetAlpha(brush.Child(0), 1 - fillValue);
        for (var i = 0; yellow != null && i < yellow.ChildCount; i++)
        {
            var overlay = yellow.GetChild(i);
            if (fillValue < BrushOverlayFadeFrom) SetAlpha(overlay, fillValue);
            // Asked again on every step; the tween service keeps the one already running.
            else Runtime.Tweens.Request(TweenRequest.Fade(overlay, 0) with { Duration = 1.7f });
        }
        if (fillValue < DentalRubDone) return;

        collision.SetBoxCollider(false);
        brush.SetBoxCollider(false);
        brush.SetStop(true);
        ClearBar();
        brush.SetTurn(0);
        brush.SetLocalScale(new Vector3(1, 1, 0));
        MoveLocal(brush, Vector3.Zero, 0.8f);
        brush.Child(0).Hide();
        brush.Child(1).Hide();
        brush.SetSpriteVisible(true);
        SetAlpha(collision, 0);
        SetChildrenAlpha(yellow, 0);
        teethBubbles?.Stop();
        Burst();
        completion?.Play();
        rubSoundTeeth?.Stop();
        CoinMove();
        StartSequence(nameof(shinerCome));
    }

    internal IEnumerator<Wait> shinerCome()
    {
        yield return 0.8f;
        MoveLocal(toolParent2, Tray(-45), 1f);
        yield return 1.2f;
        ReadyTool(shiner);
    }

    public void shinerTRub()
    {
        KeepPlaying(spraySound);
        shinerParticle?.Play();
        shiner.Child(0).PlayEmitter();
        shiner.Child(1).Show();
        FillBar(DentalRub);
        if (fillValue < DentalRubDone) return;

        yellow.SetBoxCollider(false);
        shiner.SetBoxCollider(false);
        shiner.SetStop(true);
        ClearBar();
        MoveLocal(shiner, Vector3.Zero, 0.8f);
        shiner.Child(0).StopEmitter();
        shiner.Child(1).Hide();
        shinerParticle?.Stop();
        Burst();
        completion?.Play();
        spraySound?.Stop();
        CoinMove();
        StartSequence(nameof(teethWorkingDone));
    }

    internal IEnumerator<Wait> teethWorkingDone()
    {
        yield return 1f;
        AnimalSelected.PlayState("petAni");
        openMouth.Hide();
        MoveLocal(toolParent2, Tray(-52), 1f);
        yield return 1f;

        Burst();
        completion?.Play();
        StartSequence(nameof(levelBtnsIn));
    }

    // ------------------------------------------------------------------ small steps of this activity

    private void ScaleTo(SceneObject? obj, Vector3 scale, float duration)
    {
        if (obj == null) return;
        Runtime.Tweens.Request(TweenRequest.Scale(obj, scale) with { Duration = duration, Easing = Ease.easeInCubic });
    }

    private void SetChildrenAlpha(SceneObject? parent, float alpha)
    {
        for (var i = 0; parent != null && i < parent.ChildCount; i++) SetAlpha(parent.GetChild(i), alpha);
    }
}
