/*
 * Supplies the feeding operations that the "level4" rows of ToolRules call. foodBtnClick and
 * machineWorkingFun come from a press, milkPourFun and sugarPourFun from every step of a contact,
 * and the others from the start of one. The sequences finish at their first MoveNext without
 * yielding a Wait.
 */
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Scripts;

// The steps of feeding (scene "level4"), in the order of its chain. Sequences are started by the
// step before them; the public operations are called by the drag and contact components.
public sealed partial class level1
{
    internal IEnumerator<Wait> toolCome3()
    {
        yield break;
    }

    internal IEnumerator<Wait> foodBtnBlink()
    {
        yield break;
    }

    /// <summary>
    /// currBtn is the pressed object itself, handed over by the press row; machineWorkingFun gets
    /// no such argument.
    /// </summary>
    public void foodBtnClick(SceneObject currBtn)
    {
    }

    internal IEnumerator<Wait> zoomInmilkCome()
    {
        yield break;
    }

    internal IEnumerator<Wait> milkBlink()
    {
        yield break;
    }

    public void milkPourFun()
    {
    }

    internal IEnumerator<Wait> sugarBlink()
    {
        yield break;
    }

    public void sugarPourFun()
    {
    }

    internal IEnumerator<Wait> capBlink()
    {
        yield break;
    }

    public void capMoveFun()
    {
    }

    internal IEnumerator<Wait> capMove()
    {
        yield break;
    }

    internal IEnumerator<Wait> machineBlink()
    {
        yield break;
    }

    public void machineWorkingFun()
    {
    }

    internal IEnumerator<Wait> machineWorking()
    {
        yield break;
    }

    internal IEnumerator<Wait> feeder2Blink()
    {
        yield break;
    }

    public void feeder2MoveFun()
    {
    }

    internal IEnumerator<Wait> feeder2Move()
    {
        yield break;
    }

    internal IEnumerator<Wait> spoon2Blink()
    {
        yield break;
    }

    public void spoon2MoveFun()
    {
    }

    internal IEnumerator<Wait> spoon2Move()
    {
        yield break;
    }

    internal IEnumerator<Wait> fruitBlink()
    {
        yield break;
    }

    /// <summary>
    /// The row matches fruit by the tag "band", so several objects can lead here. currentFruit is
    /// the dragged one, the own side of the contact, and tells them apart.
    /// </summary>
    public void fruitEatFn(SceneObject currentFruit)
    {
    }

    internal IEnumerator<Wait> fruitEat(SceneObject currentFruit)
    {
        yield break;
    }

    internal IEnumerator<Wait> juiceCome()
    {
        yield break;
    }

    public void glass2MoveFun()
    {
    }

    internal IEnumerator<Wait> glass2Move()
    {
        yield break;
    }
}
