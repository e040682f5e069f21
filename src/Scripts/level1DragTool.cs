using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Components;

namespace CuddleClinic.Scripts;

/// <summary>
/// On every tool, button and food item the child presses or drags in an activity. The object follows
/// the finger and jumps back to where it was pressed when let go. Its press shows the hand indicator
/// at the tool's zone on the pet and switches that zone on; its release undoes that. The three held
/// buttons ("bp2", "oxyBtn", "showerBtn") never move: their press and release start and stop the
/// controller's hold-to-work rule.
/// </summary>
/// <remarks>
/// Tools are known by their object's name, fruit by the tag "band". The press rule runs even for a
/// stopped tool (one whose collider is still on); a stopped tool does not move and its release does
/// nothing.
/// </remarks>
public sealed class level1DragTool : Component, IFrameUpdate, IPointerTarget
{
    /// <summary>When true the object does not follow the pointer and its release does nothing.</summary>
    public bool isStop;

    /// <summary>True from a release until the object is back at <see cref="startPos"/>.</summary>
    public bool isDone;

    /// <summary>World position the object returns to: where the last press found it.</summary>
    public Vector3 startPos;

    protected override void OnFirstRun() => startPos = GameObject.Position;

    /// <summary>The return rule: a released object is back at its press position at once, no glide.</summary>
    public void OnFrame()
    {
        if (isDone) GameObject.Position = startPos;
        if (Vector3.DistanceSquared(GameObject.Position, startPos) < 1e-10f) isDone = false;
    }

    public void OnPointerPress()
    {
        isDone = false;
        var c = level1.Instance;
        c?.clickSound?.Play();
        if (c != null) PressRule(c);
        startPos = GameObject.Position;
    }

    public void OnPointerDrag()
    {
        isDone = false;
        if (isStop) return;

        var name = GameObject.Name;
        if (name is not ("bp2" or "oxyBtn" or "showerBtn"))
        {
            var pointer = Runtime.Pointer.WorldPosition;
            GameObject.Position = new Vector3(pointer.X, pointer.Y, GameObject.Position.Z);
        }
        if (name == "stethoScope")
        {
            var local = GameObject.LocalPosition;
            GameObject.LocalPosition = new Vector3(
                Math.Clamp(local.X, -1.56f, 0.79f),
                Math.Clamp(local.Y, 0.93f, 1.93f),
                local.Z);
        }

        GameObject.StopClip();
        var animator = GameObject.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        GameObject.SetPulse(false);
    }

    public void OnPointerRelease()
    {
        if (isStop) return;
        var c = level1.Instance;
        if (c != null) ReleaseRule(c);
        isDone = true;
    }

    // ------------------------------------------------------------------ the per-tool rules

    private void PressRule(level1 c)
    {
        var me = GameObject;
        switch (me.Name)
        {
            // Check-up.
            case "tissue":
                c.HandAt(c.dummmyNose, new Vector3(-0.8f, 0.5f, 0), 0);
                me.Parent.SetPulse(false);
                c.dummmyNose.SetBoxCollider(true);
                me.SetSpriteVisible(true);
                break;
            case "thermoMeter":
                c.HandAt(c.thermoDummy, new Vector3(-0.3f, 1f, 0), 0);
                c.thermoDummy.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "bp":
                c.HandAt(c.bpCollider, new Vector3(0, 1f, 0), 0);
                c.bp.SetPulse(false);
                c.bpCollider.SetBoxCollider(true);
                break;
            case "bp2":
                Call(nameof(level1.bpWorkingFun));
                c.bpWorkingFun();
                break;
            case "stethoScope":
                c.HandAt(c.stethoCollider, new Vector3(-1f, 1f, 0), 0);
                me.SetPulse(false);
                c.stethoCollider.SetBoxCollider(true);
                break;
            case "xRay":
                c.HandAt(c.xrayDummy, new Vector3(-1f, 1f, 0), 0);
                me.SetPulse(false);
                c.xrayDummy.SetBoxCollider(true);
                break;
            case "strip":
                c.HandAt(c.stripP, new Vector3(-1f, 1f, 0), 0);
                me.SetPulse(false);
                c.stripP.SetBoxCollider(true);
                break;
            case "eyeDroper":
                c.HandAt(c.dummyEye, new Vector3(-1f, 1f, 0), 0);
                me.SetPulse(false);
                c.dummyEye.SetBoxCollider(true);
                break;
            case "syrup":
                c.HandAt(c.spoon, new Vector3(0.2f, 1f, 0), 0);
                me.SetPulse(false);
                c.spoon.SetBoxCollider(true);
                me.SetTurn(-65);
                break;
            case "spoon" or "tab" or "glass":
                c.HandAt(c.dummyMouth, new Vector3(-0.3f, 0.7f, 0), 0);
                me.SetPulse(false);
                c.dummyMouth.SetBoxCollider(true);
                break;
            case "oxygenMask":
                c.HandAt(c.maskCollider, new Vector3(-1f, 1f, 0), 0);
                me.SetPulse(false);
                c.maskCollider.SetBoxCollider(true);
                break;
            case "oxyBtn":
                c.handIndi.Show();
                Call(nameof(level1.maskWorking));
                c.maskWorking();
                break;

            // Dental.
            case "dirtRemover":
                c.handIndi.Hide();
                me.SetPulse(false);
                me.Child(0).SetBoxCollider(true);
                break;
            case "plucker":
                PluckerHand(c);
                me.Child(0).SetBoxCollider(true);
                c.nails.Child(0).SetBoxCollider(true);
                me.SetTurn(0);
                me.SetLocalScale(new Vector3(1.1f, 1.1f, 1.1f));
                break;
            case "sprayT":
                c.HandAt(c.dustTongue, new Vector3(-0.4f, 0.3f, 0), 0);
                c.dustTongue.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "pipeM":
                c.HandAt(c.waterM, new Vector3(-0.3f, 0.8f, 0), 0);
                c.waterM.SetBoxCollider(true);
                me.SetPulse(false);
                me.SetLocalScale(new Vector3(1.1f, 1.1f, 0));
                break;
            case "magnifierM":
                c.HandAt(c.waterM, new Vector3(-0.3f, 0.8f, 0), 0);
                c.waterM.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "toolH" or "toolW":
                c.HandAt(c.teethB, new Vector3(-0.3f, 0.8f, 0), 0);
                me.SetPulse(false);
                c.teethB.SetBoxCollider(true);
                me.Child(0).SetBoxCollider(true);
                break;
            case "gun":
                c.HandAt(c.teethB, new Vector3(-0.3f, 0.8f, 0), 0);
                c.teethB.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "tube":
                c.HandAt(c.brush, new Vector3(-1f, 1f, 0), 0);
                c.brush.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "brush":
                c.HandAt(c.yellow.Child(0), new Vector3(0, 1f, 0), 0);
                c.yellow.SetBoxCollider(true);
                me.SetPulse(false);
                me.SetTurn(0);
                me.SetLocalScale(new Vector3(1f, 1f, 0));
                me.Child(0).Show();
                me.Child(1).Show();
                me.SetSpriteVisible(false);
                break;
            case "shiner":
                c.HandAt(c.yellow, new Vector3(-0.4f, 0.3f, 0), 0);
                c.yellow.SetBoxCollider(true);
                me.SetPulse(false);
                break;

            // Feeding.
            case "foodBtn":
                Call(nameof(level1.foodBtnClick));
                c.foodBtnClick(me);
                break;
            case "spoon2" or "feeder2" or "glass2":
                c.HandAt(c.dummyMouth, new Vector3(-0.5f, 0.9f, 0), -50);
                c.dummyMouth.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "milk" or "sugar":
                c.HandAt(c.feeder, new Vector3(-0.2f, 1.8f, 0), -50);
                c.feeder.SetBoxCollider(true);
                me.SetPulse(false);
                me.SetTurn(65);
                break;
            case "cap":
                c.HandAt(c.feeder, new Vector3(-0.2f, 1.4f, 0), -50);
                c.feeder.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "machine":
                Call(nameof(level1.machineWorkingFun));
                c.machineWorkingFun();
                break;

            // Bath.
            case "shampoo":
                c.HandAt(c.headCollider, new Vector3(0, 0.2f, 0), -60);
                me.Child(0).SetBoxCollider(true);
                me.SetPulse(false);
                me.SetTurn(-40);
                break;
            case "showerBtn":
                c.handIndi.Show();
                Call(nameof(level1.showerkWorking));
                c.showerkWorking();
                break;
            case "towel":
                c.HandAt(c.headCollider, new Vector3(0, 0.2f, 0), -60);
                c.headCollider.SetBoxCollider(true);
                me.SetPulse(false);
                me.SetSpriteVisible(false);
                me.Child(0).SetSpriteVisible(true);
                break;
            case "dryer" or "comb":
                c.HandAt(c.headCollider, new Vector3(0, 0.2f, 0), -60);
                me.SetPulse(false);
                c.headCollider.SetBoxCollider(true);
                break;
            case "spray":
                c.HandAt(c.headCollider, new Vector3(0, 0.2f, 0), -60);
                c.headCollider.SetBoxCollider(true);
                me.SetPulse(false);
                break;
            case "toy":
                c.HandAt(c.tub, new Vector3(0, 0.2f, 0), -60);
                c.tub.SetBoxCollider(true);
                me.SetPulse(false);
                break;
        }

        // Fruit are known by their tag, whatever their names.
        if (me.Tag == "band")
        {
            c.HandAt(c.dummyMouth, new Vector3(-0.5f, 0.9f, 0), -50);
            c.dummyMouth.SetBoxCollider(true);
            me.SetPulse(false);
            me.SetSortingOrder(62);
        }
    }

    private void ReleaseRule(level1 c)
    {
        var me = GameObject;
        var hand = c.handIndi;
        switch (me.Name)
        {
            // Check-up.
            case "tissue":
                hand.Hide();
                me.Parent.SetPulse(true);
                c.dummmyNose.SetBoxCollider(false);
                break;
            case "thermoMeter":
                hand.Hide();
                c.thermoDummy.SetBoxCollider(false);
                me.SetPulse(true);
                break;
            case "bp":
                hand.Hide();
                hand.StopClip();
                c.bp.SetPulse(true);
                // The meter's zone stays on: the meter may be dropped there on a later try.
                c.bpCollider.SetBoxCollider(true);
                break;
            case "bp2":
                Call(nameof(level1.bpWorkingFunStop));
                c.bpWorkingFunStop();
                break;
            case "stethoScope":
                hand.Hide();
                me.SetPulse(true);
                c.stethoCollider.SetBoxCollider(false);
                c.stethoSound?.Stop();
                c.tableItems.StopClip();
                break;
            case "xRay":
                hand.Hide();
                me.SetPulse(true);
                c.xrayDummy.SetBoxCollider(false);
                c.thermoSound?.Stop();
                break;
            case "strip":
                hand.Hide();
                me.SetPulse(true);
                c.stripP.SetBoxCollider(false);
                break;
            case "eyeDroper":
                hand.Hide();
                me.SetPulse(true);
                c.dummyEye.SetBoxCollider(false);
                c.dropSound?.Stop();
                me.Child(0).StopEmitter();
                me.SetTurn(0);
                break;
            case "syrup":
                hand.Hide();
                me.SetPulse(true);
                c.spoon.SetBoxCollider(false);
                c.syrupSound?.Stop();
                me.SetTurn(0);
                me.Child(0).StopEmitter();
                break;
            case "spoon" or "tab" or "glass":
                hand.Hide();
                me.SetPulse(true);
                c.dummyMouth.SetBoxCollider(false);
                break;
            case "oxygenMask":
                hand.Hide();
                me.SetPulse(true);
                c.maskCollider.SetBoxCollider(false);
                break;
            case "oxyBtn":
                hand.Show();
                Call(nameof(level1.maskWorkingStop));
                c.maskWorkingStop();
                break;

            // Dental.
            case "dirtRemover":
                hand.Hide();
                me.SetPulse(true);
                c.dirtRemoverSound?.Stop();
                me.Child(0).SetBoxCollider(false);
                me.Child(1).StopEmitter();
                break;
            case "plucker":
                hand.Hide();
                c.nails.Child(0).SetBoxCollider(false);
                me.SetPulse(true);
                me.SetLocalScale(Vector3.One);
                break;
            case "sprayT":
                hand.Hide();
                c.dustTongue.SetBoxCollider(false);
                me.SetPulse(true);
                me.Child(1).Hide();
                break;
            case "pipeM":
                hand.Hide();
                c.waterM.SetBoxCollider(false);
                me.SetPulse(true);
                c.showerSound?.Stop();
                me.Child(0).StopEmitter();
                me.SetLocalScale(Vector3.One);
                break;
            case "magnifierM":
                hand.Hide();
                c.waterM.SetBoxCollider(false);
                me.SetPulse(true);
                break;
            case "toolH" or "toolW":
                hand.Hide();
                me.SetPulse(true);
                c.dirtRemoverSound?.Stop();
                c.teethB.SetBoxCollider(false);
                me.Child(0).SetBoxCollider(false);
                me.Child(1).StopEmitter();
                break;
            case "gun":
                hand.Hide();
                c.teethB.SetBoxCollider(false);
                me.SetPulse(true);
                c.dirtRemoverSound?.Stop();
                me.Child(0).StopEmitter();
                me.Child(1).Hide();
                if (c.germsM != null)
                    foreach (var germ in c.germsM.Children.ToArray()) germ.Hide();
                break;
            case "tube":
                hand.Hide();
                c.brush.SetBoxCollider(false);
                me.SetPulse(true);
                break;
            case "brush":
                hand.Hide();
                c.yellow.SetBoxCollider(false);
                me.SetPulse(true);
                me.SetTurn(0);
                me.SetLocalScale(new Vector3(1f, 1f, 0));
                c.rubSoundTeeth?.Stop();
                c.teethBubbles?.Stop();
                me.Child(0).Hide();
                me.Child(1).Hide();
                me.SetSpriteVisible(true);
                break;
            case "shiner":
                hand.Hide();
                c.yellow.SetBoxCollider(false);
                me.SetPulse(true);
                me.Child(1).Hide();
                c.shinerParticle?.Stop();
                break;

            // Feeding ("foodBtn" and "machine" do nothing on release).
            case "spoon2" or "feeder2" or "glass2":
                hand.Hide();
                c.dummyMouth.SetBoxCollider(false);
                me.SetPulse(true);
                break;
            case "milk":
                hand.Hide();
                me.SetPulse(true);
                me.SetTurn(0);
                me.Child(0).StopEmitter();
                c.syrupSound?.Stop();
                c.feeder.SetBoxCollider(false);
                break;
            case "sugar":
                hand.Hide();
                me.SetPulse(true);
                me.SetTurn(0);
                c.sugarSound?.Stop();
                me.Child(0).StopEmitter();
                c.feeder.SetBoxCollider(false);
                break;
            case "cap":
                hand.Hide();
                me.SetPulse(true);
                c.feeder.SetBoxCollider(false);
                break;

            // Bath.
            case "shampoo":
                hand.Hide();
                me.SetPulse(true);
                me.Child(0).SetBoxCollider(false);
                c.dropSound?.Stop();
                me.SetTurn(0);
                break;
            case "showerBtn":
                hand.Show();
                Call(nameof(level1.showerkWorkingStop));
                c.showerkWorkingStop();
                break;
            case "towel":
                hand.Hide();
                c.headCollider.SetBoxCollider(false);
                me.SetPulse(true);
                me.SetSpriteVisible(true);
                me.Child(0).SetSpriteVisible(false);
                break;
            case "dryer":
                hand.Hide();
                me.Child(0).StopEmitter();
                c.headCollider.SetBoxCollider(false);
                c.dryerSound?.Stop();
                if (c.hairComb != null)
                {
                    foreach (var tuft in c.hairComb.Children.ToArray())
                    {
                        var sway = tuft.GetComponent<RotateHelper>();
                        if (sway != null) sway.Enabled = false;
                    }
                }
                break;
            case "comb":
                hand.Hide();
                c.headCollider.SetBoxCollider(false);
                c.combSound?.Stop();
                c.hairParticle?.Stop();
                break;
            case "spray":
                hand.Hide();
                c.headCollider.SetBoxCollider(false);
                me.SetPulse(true);
                me.Child(1).Hide();
                c.shinerParticle?.Stop();
                break;
            case "toy":
                hand.Hide();
                c.tub.SetBoxCollider(false);
                me.SetPulse(true);
                break;
        }

        if (me.Tag == "band")
        {
            hand.Hide();
            c.dummyMouth.SetBoxCollider(false);
            me.SetPulse(true);
            me.SetSortingOrder(56);
        }
    }

    /// <summary>The plucker points at the plate while it holds a splinter, else at the next splinter.</summary>
    private static void PluckerHand(level1 c)
    {
        var hand = c.handIndi;
        if (hand == null) return;
        hand.Show();
        if (c.isNailPicked)
        {
            if (c.plate != null) hand.Position = c.plate.Position + new Vector3(0.6f, 1.9f, 0);
        }
        else
        {
            var next = c.nails.Child(0);
            if (next != null) hand.Position = next.Position + new Vector3(-0.4f, 1f, 0);
        }
    }

    private void Call(string operation) => Runtime.Trace.Call(operation);
}
