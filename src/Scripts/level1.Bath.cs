using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

// The steps of the bath (scene "level3"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
public sealed partial class level1
{
    internal IEnumerator<Wait> toolCome4()
    {
        yield break;
    }

    internal IEnumerator<Wait> shampooBlink()
    {
        yield break;
    }

    public void shampooApply(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> showerIndi()
    {
        yield break;
    }

    public void showerkWorking()
    {
        isShowerWorking = true;
    }

    public void showerkWorkingStop()
    {
        isShowerWorking = false;
    }

    internal IEnumerator<Wait> showerDone()
    {
        // The hold rule starts this once: its first step clears the flag and the bar.
        isShowerWorking = false;
        if (statusSlider != null) statusSlider.Value = 0;
        HideBar();
        yield break;
    }

    internal IEnumerator<Wait> towelBlink()
    {
        yield break;
    }

    public void towelRub()
    {
    }

    internal IEnumerator<Wait> dryerBlink()
    {
        yield break;
    }

    public void dryerRub()
    {
    }

    internal IEnumerator<Wait> combBlink()
    {
        yield break;
    }

    public void combRub()
    {
    }

    internal IEnumerator<Wait> sprayCome()
    {
        yield break;
    }

    public void sprayRub()
    {
    }

    internal IEnumerator<Wait> toysCome()
    {
        yield break;
    }

    public void toyPlace(SceneObject obj)
    {
    }
}
