/*
 * Supplies the dental-care operations that the "level1" rows of ToolRules call. pickNail, putNail,
 * magnifierMoveFun and pasteDropFun are reached once, when a contact begins; the other public
 * operations are reached on every step of a contact. The sequences finish at their first MoveNext
 * without yielding a Wait, and the public operations change no state.
 */
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

// The steps of dental care (scene "level1"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
public sealed partial class level1
{
    internal IEnumerator<Wait> toolCome2()
    {
        yield break;
    }

    internal IEnumerator<Wait> dirtToolBlink()
    {
        yield break;
    }

    public void DirtRemove(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> pluckerBlink()
    {
        yield break;
    }

    /// <summary>
    /// collider is the plucker's own tip, matched by the tag "Finish", and collision is the touched
    /// object named "nail"; the contact row passes them in that order.
    /// </summary>
    public void pickNail(SceneObject collider, SceneObject collision)
    {
    }

    /// <summary>
    /// Reached through the same tip while its tag is "Done", with the plate as collision, so the
    /// tip's tag decides which of the two operations can run.
    /// </summary>
    public void putNail(SceneObject collider, SceneObject collision)
    {
    }

    internal IEnumerator<Wait> checkNail()
    {
        yield break;
    }

    internal IEnumerator<Wait> sprayTCome()
    {
        yield break;
    }

    public void sprayTRub()
    {
    }

    internal IEnumerator<Wait> pipeMCome()
    {
        yield break;
    }

    public void RubPipeM(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> magnifierCome()
    {
        yield break;
    }

    public void magnifierMoveFun()
    {
    }

    internal IEnumerator<Wait> magnifierMove()
    {
        yield break;
    }

    internal IEnumerator<Wait> zoominTCome()
    {
        yield break;
    }

    internal IEnumerator<Wait> toolHBlink()
    {
        yield break;
    }

    public void whiteRemove()
    {
    }

    internal IEnumerator<Wait> gunBlink()
    {
        yield break;
    }

    public void gunMoveFun()
    {
    }

    internal IEnumerator<Wait> toolWBlink()
    {
        yield break;
    }

    public void fillTeeth()
    {
    }

    internal IEnumerator<Wait> zoominTGo()
    {
        yield break;
    }

    internal IEnumerator<Wait> pasteBlink()
    {
        yield break;
    }

    public void pasteDropFun()
    {
    }

    internal IEnumerator<Wait> pasteDrop()
    {
        yield break;
    }

    internal IEnumerator<Wait> brushBlink()
    {
        yield break;
    }

    public void brushRubTeeth(SceneObject collision)
    {
    }

    internal IEnumerator<Wait> shinerCome()
    {
        yield break;
    }

    public void shinerTRub()
    {
    }

    internal IEnumerator<Wait> teethWorkingDone()
    {
        yield break;
    }
}
