using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

// The steps of the check-up (scene "level2"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
public sealed partial class level1
{
    internal IEnumerator<Wait> toolCome1()
    {
        yield break;
    }

    internal IEnumerator<Wait> tissueBoxCome()
    {
        yield break;
    }

    public void tissueRub(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> thermoMeterBlink()
    {
        yield break;
    }

    public void thermoMoveFun()
    {
    }

    internal IEnumerator<Wait> thermoMove()
    {
        yield break;
    }

    internal IEnumerator<Wait> bpCome()
    {
        yield break;
    }

    public void bpMoveFun()
    {
    }

    internal IEnumerator<Wait> bpindi()
    {
        yield break;
    }

    public void bpWorkingFun()
    {
        isBpWorking = true;
    }

    public void bpWorkingFunStop()
    {
        isBpWorking = false;
    }

    internal IEnumerator<Wait> BpDone()
    {
        // The hold rule starts this once: its first step clears the flag and the bar.
        isBpWorking = false;
        if (statusSlider != null) statusSlider.Value = 0;
        HideBar();
        yield break;
    }

    internal IEnumerator<Wait> stethoCome()
    {
        yield break;
    }

    public void stethoRub(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> xRayCome()
    {
        yield break;
    }

    public void xRayrub(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> stripCome()
    {
        yield break;
    }

    public void stripApplyFun()
    {
    }

    internal IEnumerator<Wait> stripApply()
    {
        yield break;
    }

    internal IEnumerator<Wait> eyeDroperBlik()
    {
        yield break;
    }

    public void eyeDroperRub(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> syrupBlink()
    {
        yield break;
    }

    public void syrupMoveFun(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> spoonBlink()
    {
        yield break;
    }

    public void spoonMoveFun()
    {
    }

    internal IEnumerator<Wait> spoonMove()
    {
        yield break;
    }

    internal IEnumerator<Wait> tabBlink()
    {
        yield break;
    }

    public void tabMoveFun()
    {
    }

    internal IEnumerator<Wait> tabMove()
    {
        yield break;
    }

    internal IEnumerator<Wait> glassBlink()
    {
        yield break;
    }

    public void glassMoveFun()
    {
    }

    internal IEnumerator<Wait> glassMove()
    {
        yield break;
    }

    internal IEnumerator<Wait> oxygenMaskCome()
    {
        yield break;
    }

    public void maskPlaceOnMouth()
    {
    }

    internal IEnumerator<Wait> maskIndi()
    {
        yield break;
    }

    public void maskWorking()
    {
        isMaskWorking = true;
    }

    public void maskWorkingStop()
    {
        isMaskWorking = false;
    }

    internal IEnumerator<Wait> maskDone()
    {
        // The hold rule starts this once: its first step clears the flag and the bar.
        isMaskWorking = false;
        if (statusSlider != null) statusSlider.Value = 0;
        HideBar();
        yield break;
    }
}
