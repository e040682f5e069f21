using System.Numerics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

// The steps of the bath (scene "level3"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
//
// All the bath's tools lie on one tray that slides left to bring the next ones into view: 0 for the
// shampoo and the towel (the shower button is on the wall), -7 for the dryer and the comb, -14 for the
// spray, -21 for the toys. A tool whose step is done goes home to (0, 0, 0) in its own slot.
public sealed partial class level1
{
    // Rubbing steps of the bath: the towel, the dryer and the comb take 114 contact steps from an
    // empty bar, the spray 255.
    internal const float BathRub = 0.02f;
    internal const float SprayRub = 0.009f;
    internal const float BathRubDone = 0.9f;

    internal const float BathTrayTime = 1f;

    // ------------------------------------------------------------------ shampoo

    internal IEnumerator<Wait> toolCome4()
    {
        yield return 0.5f;
        MoveLocal(toolParent, Vector3.Zero, BathTrayTime);
        yield return 1f;
        StartSequence(nameof(shampooBlink));
    }

    internal IEnumerator<Wait> shampooBlink()
    {
        yield return 0.1f;
        // Shown, but nothing of it is drawn until a patch's mask lets it through.
        foam.Show();
        for (var i = 0; i < PatchCount; i++)
        {
            var patch = maskFoam!.GetChild(i);
            patch.Show();
            SetMask(patch, false);
            SetCircle(patch, true);
        }
        ReadyTool(shampoo);
        MaskCounter = 0;
    }

    public void shampooApply(SceneObject collision)
    {
        MaskCounter++;
        KeepPlaying(dropSound);
        shampoo.Child(1).PlayEmitter();
        if (bubbles != null)
        {
            bubbles.Play();
            if (collision != null) bubbles.GameObject.Position = collision.Position;
        }

        // The foam shows under this patch now; the patch counts once.
        SetMask(collision, true);
        SetCircle(collision, false);

        // The bar counts patches, not rubbing. A pet without patches never gets here from a contact.
        var patches = maskFoam?.ChildCount ?? 0;
        ShowBar();
        if (statusSlider != null && patches > 0) statusSlider.Value += 1f / patches;

        // One patch fewer than there are is enough (with one or two, the first).
        if (MaskCounter < patches - 1) return;

        shampoo.Child(0).SetBoxCollider(false);
        shampoo.SetBoxCollider(false);
        shampoo.SetStop(true);
        for (var i = 0; i < PatchCount; i++)
        {
            var patch = maskFoam!.GetChild(i);
            patch.Hide();
            SetMask(patch, false);
            SetCircle(patch, false);
        }
        var foamSprite = foam?.GetComponent<SpriteDisplay>();
        if (foamSprite != null) foamSprite.MaskInteraction = MaskInteraction.None;

        MoveLocal(shampoo, Vector3.Zero, 0.4f);
        shampoo.SetTurn(0);
        shampoo.Child(1).StopEmitter();

        ClearBar();
        dropSound?.Stop();
        bubbles?.Stop();
        completion?.Play();
        Burst();
        StartSequence(nameof(showerIndi));
    }

    // ------------------------------------------------------------------ shower

    internal IEnumerator<Wait> showerIndi()
    {
        yield return 1.2f;
        HandAt(showerBtn, new Vector3(-0.6f, 1f, 0), 0);
        // The button is pressed, not dragged: it gets no pulse.
        showerBtn.SetBoxCollider(true);
        showerBtn.SetStop(false);
    }

    public void showerkWorking()
    {
        handIndi.Hide();
        isShowerWorking = true;
        bubbles?.Play();
        showerSound?.Play();
        SetSpin(showerBtn, true);
        showerLayer.Show();
    }

    public void showerkWorkingStop()
    {
        // The bar keeps its value: the next press goes on from there.
        handIndi.Show();
        isShowerWorking = false;
        bubbles?.Stop();
        showerSound?.Stop();
        SetSpin(showerBtn, false);
        showerLayer.Hide();
    }

    internal IEnumerator<Wait> showerDone()
    {
        // The hold rule starts this once: its first step clears the flag and the bar.
        isShowerWorking = false;
        bubbles?.Stop();
        showerSound?.Stop();
        handIndi.Hide();
        if (statusSlider != null) statusSlider.Value = 0;
        HideBar();
        showerLayer.Hide();
        SetSpin(showerBtn, false);
        LockTool(showerBtn);
        Burst();
        completion?.Play();
        yield return 0.5f;

        StartSequence(nameof(towelBlink));
    }

    // ------------------------------------------------------------------ towel

    internal IEnumerator<Wait> towelBlink()
    {
        yield return 0.5f;
        ReadyTool(towel);
    }

    public void towelRub()
    {
        KeepPlaying(rubSound);
        FillBar(BathRub);
        SetAlpha(waterDrops, 1 - fillValue);
        if (fillValue < BathRubDone) return;

        // Dry: the towel folds up again and goes home.
        headCollider.SetBoxCollider(false);
        towel.SetBoxCollider(false);
        towel.SetPulse(false);
        towel.SetStop(true);
        towel.SetSpriteVisible(true);
        towel.Child(0).SetSpriteVisible(false);
        MoveLocal(towel, Vector3.Zero, 0.4f);
        ClearBar();
        SetAlpha(waterDrops, 0);
        Burst();
        completion?.Play();
        rubSound?.Stop();
        StartSequence(nameof(dryerBlink));
    }

    // ------------------------------------------------------------------ dryer

    internal IEnumerator<Wait> dryerBlink()
    {
        yield return 1f;
        MoveLocal(toolParent, new Vector3(-7, 0, 0), BathTrayTime);
        yield return 1f;
        ReadyTool(dryer);
    }

    public void dryerRub()
    {
        KeepPlaying(dryerSound);
        // The tufts stand up and sway while the air blows on them.
        hairComb.Show();
        SetSway(true);
        FillBar(BathRub);
        dryer.Child(0).PlayEmitter();
        if (fillValue < BathRubDone) return;

        headCollider.SetBoxCollider(false);
        dryer.SetBoxCollider(false);
        dryer.SetPulse(false);
        dryer.SetStop(true);
        MoveLocal(dryer, Vector3.Zero, 0.4f);
        ClearBar();
        Burst();
        completion?.Play();
        dryerSound?.Stop();
        // The tufts stay up, still, until the comb.
        SetSway(false);
        dryer.Child(0).StopEmitter();
        StartSequence(nameof(combBlink));
    }

    // ------------------------------------------------------------------ comb

    internal IEnumerator<Wait> combBlink()
    {
        yield return 1f;
        // It lies beside the dryer: the tray stays.
        ReadyTool(comb);
    }

    public void combRub()
    {
        if (combSound != null && !combSound.IsPlaying)
        {
            combSound.Play();
            hairParticle?.Play();
        }
        FillBar(BathRub);
        if (hairComb != null)
            for (var i = 0; i < hairComb.ChildCount; i++) SetAlpha(hairComb.GetChild(i), 1 - fillValue);
        if (fillValue < BathRubDone) return;

        // The tufts keep the alpha of this last step, just under 0.1.
        headCollider.SetBoxCollider(false);
        comb.SetBoxCollider(false);
        comb.SetStop(true);
        MoveLocal(comb, Vector3.Zero, 0.4f);
        ClearBar();
        Burst();
        completion?.Play();
        combSound?.Stop();
        hairParticle?.Stop();
        StartSequence(nameof(sprayCome));
    }

    // ------------------------------------------------------------------ spray

    internal IEnumerator<Wait> sprayCome()
    {
        yield return 0.9f;
        MoveLocal(toolParent, new Vector3(-14, 0, 0), BathTrayTime);
        yield return 1.2f;
        ReadyTool(spray);
    }

    public void sprayRub()
    {
        KeepPlaying(spraySound);
        shinerParticle?.Play();
        spray.Child(0).PlayEmitter();
        spray.Child(1).Show();
        FillBar(SprayRub);
        if (fillValue < BathRubDone) return;

        headCollider.SetBoxCollider(false);
        spray.SetBoxCollider(false);
        spray.SetStop(true);
        ClearBar();
        MoveLocal(spray, Vector3.Zero, 0.8f);
        spray.Child(0).StopEmitter();
        spray.Child(1).Hide();
        Burst();
        completion?.Play();
        shinerParticle?.Stop();
        spraySound?.Stop();
        // The bath's one coin.
        CoinMove();
        StartSequence(nameof(toysCome));
    }

    // ------------------------------------------------------------------ toys

    internal IEnumerator<Wait> toysCome()
    {
        yield return 0.9f;
        MoveLocal(toolParent, new Vector3(-21, 0, 0), BathTrayTime);
        yield return 1.2f;
        ReadyTool(toys.At(toyCounter));
    }

    public void toyPlace(SceneObject obj)
    {
        tub.SetBoxCollider(false);
        obj.SetBoxCollider(false);
        obj.SetStop(true);
        obj.Hide();

        // The tub fills in the order of toysT, whichever toy was dragged.
        toysT.At(toyCounter).Show();
        toyCounter++;
        itemDropSound2?.Play();

        if (toyCounter >= 2)
        {
            AnimalSelected.PlayState("petAni");
            Burst();
            StartSequence(nameof(levelBtnsIn));
            return;
        }
        ReadyTool(toys.At(toyCounter));
    }

    // ------------------------------------------------------------------ small steps of this activity

    /// <summary>The foam patches of this pet: the children of its foam mask (showing or hiding one leaves the tree as it is).</summary>
    private int PatchCount => maskFoam?.ChildCount ?? 0;

    private static void SetMask(SceneObject? patch, bool on)
    {
        var mask = patch?.GetComponent<SpriteMask>();
        if (mask != null) mask.Enabled = on;
    }

    private static void SetCircle(SceneObject? patch, bool on)
    {
        var circle = patch?.GetComponent<CircleCollider>();
        if (circle != null) circle.Enabled = on;
    }

    private static void SetSpin(SceneObject? obj, bool on)
    {
        var spin = obj?.GetComponent<Rotate>();
        if (spin != null) spin.Enabled = on;
    }

    /// <summary>Switches the tufts' sway on or off; a sway already on is left running, not restarted.</summary>
    private void SetSway(bool on)
    {
        // Indexed, not through a copy of the children: the dryer calls this at every physics step.
        for (var i = 0; hairComb != null && i < hairComb.ChildCount; i++)
        {
            var tuft = hairComb.GetChild(i);
            var sway = tuft.GetComponent<RotateHelper>();
            if (sway != null) sway.Enabled = on;
        }
    }
}
