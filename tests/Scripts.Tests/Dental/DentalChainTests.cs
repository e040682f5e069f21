/*
 * Plays the dental care from the first scraper to the level buttons for three of the pets, then
 * checks the trace and the state left behind. DentalChild supplies the pointer gestures, one
 * method for each step, and the local Then wraps each of them with a wait and a note of the tray's
 * position. The steps depend on their order, since each holds its tool until the sequence that
 * brings the next one has started. Checks between steps catch states that later steps overwrite.
 */
using CuddleClinic.Platform.Animation;

namespace CuddleClinic.Scripts.Tests.Dental;

/// <summary>The whole dental care in the shipped room, played with the pointer from the tray coming in to the level buttons.</summary>
[RunsLong]
public class DentalChainTests
{
    /// <summary>
    /// Repeats matter, since the comparison is exact: checkNail comes once for each of three
    /// splinters, dirtToolBlink once for each scraper. The first pipeMCome ends the spraying and
    /// the second ends the first pipe's turn.
    /// </summary>
    private static readonly string[] Order =
    [
        "toolCome2", "dirtToolBlink", "pluckerBlink", "checkNail", "checkNail", "checkNail", "dirtToolBlink",
        "sprayTCome", "pipeMCome", "pipeMCome", "magnifierCome", "magnifierMove", "zoominTCome", "toolHBlink",
        "gunBlink", "toolWBlink", "zoominTGo", "pasteBlink", "pasteDrop", "brushBlink", "shinerCome",
        "teethWorkingDone", "levelBtnsIn",
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_child_plays_the_whole_dental_care_with_the_pointer(int pet)
    {
        using var child = new DentalChild(pet);
        var c = child.C;
        var tray = c.toolParent2!;
        var trayAt = new List<float>();
        // The tool is passed as a function so that it is looked up when its step is reached. The
        // position is noted before the step plays, because playing it can move the tray. The step
        // waits for its tool again, which costs no frames when it is already ready.
        void Then(Action step, Func<Platform.Scene.SceneObject?> tool)
        {
            child.WaitReady(tool());
            trayAt.Add(MathF.Round(tray.LocalPosition.X, 3));
            step();
        }

        Assert.Same(c.Animals![pet], c.AnimalSelected);
        Assert.Same(c.openMouthArray![pet], c.openMouth);
        // The order of the children under the open mouth is a contract with the scene file; moving
        // one there breaks these checks.
        Assert.Same(c.openMouth!.GetChild(0), c.dirtArray![0]);
        Assert.Same(c.openMouth.GetChild(1), c.dirtArray[1]);
        Assert.Same(c.openMouth.GetChild(2), c.nails);
        Assert.Same(c.openMouth.GetChild(3), c.dustTongue);
        Assert.Same(c.openMouth.GetChild(4), c.waterM);
        Assert.Same(c.openMouth.GetChild(5), c.yellow);
        Assert.True(c.openMouth.ActiveInHierarchy);

        Then(child.ScrapeDirt, () => c.dirtTools![0]);
        Then(child.Splinters, () => c.plucker);
        // The splinters end up as children of the plate, after the spot it already holds, and
        // leave nails empty.
        Assert.Equal(["spot", "nail", "nail", "nail"], c.plate!.Children.Select(n => n.Name));
        Assert.Equal(0, c.nails!.ChildCount);
        Then(child.ScrapeDirt, () => c.dirtTools![1]);
        Then(child.Spray, () => c.sprayT);
        Assert.All(c.dustTongue!.Children, d => Assert.Equal(0f, DentalChild.Alpha(d)));
        // Pipe chooses between pipeM and pipeM2 by pipeMTurn, and its argument names the sequence
        // that ends the turn. The first turn brings the water to full opacity and the second takes
        // it back to zero, so each is checked before the next step.
        Then(() => child.Pipe("pipeMCome"), () => c.pipeM);
        Assert.Equal(1f, DentalChild.Alpha(c.waterM));
        Then(() => child.Pipe("magnifierCome"), () => c.pipeM2);
        Assert.Equal(0f, DentalChild.Alpha(c.waterM));
        Then(child.Magnifier, () => c.magnifierM);
        Then(child.StainTool, () => c.toolH);
        Then(child.Gun, () => c.gun);
        Then(child.Filling, () => c.toolW);
        Then(child.Paste, () => c.pasteTube);
        Then(child.Brush, () => c.brush);
        Then(child.Polish, () => c.shiner);
        child.Until(() => c.levelBtns!.ActiveSelf, "the level buttons never came");

        var started = child.Rt.Trace.Events.Where(e => e.Kind == "seq" && Order.Contains(e.Name)).Select(e => e.Name!).ToList();
        Assert.Equal(Order, started);
        // Compares each write in order, so a skipped or doubled coin fails even if the total ends
        // at 10.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], child.CoinWrites);
        Assert.Equal("10", c.TotalCoins!.Text);
        // Where the tray stood as each tool got ready: the plucker and both scrapers share 0, the two pipes -12,
        // the stain tool and the gun -25, the tube and the brush -37.
        Assert.Equal([0f, 0f, 0f, -7f, -12f, -12f, -19f, -25f, -25f, -32f, -37f, -37f, -45f], trayAt);
        // After the polishing the tray moves on once more, from -45 to -52.
        Assert.Equal(-52f, tray.LocalPosition.X, 3);

        // Eight pieces of dirt at 100 reports each, the rubbing steps at 255, the brushing at 287.
        Assert.Equal(800, child.Calls("DirtRemove"));
        foreach (var rub in new[] { "sprayTRub", "whiteRemove", "gunMoveFun", "fillTeeth", "shinerTRub" })
            Assert.Equal(255, child.Calls(rub));
        // Two pipes report under the same name, 255 calls each, which is why this one stands apart
        // from the loop above.
        Assert.Equal(510, child.Calls("RubPipeM"));
        Assert.Equal(287, child.Calls("brushRubTeeth"));
        // Equal counts of three also rule out a splinter that was dropped and picked again.
        Assert.Equal(3, child.Calls("pickNail"));
        Assert.Equal(3, child.Calls("putNail"));

        // What the dental care leaves behind: a closed close-up, clean teeth, a happy pet.
        Assert.False(c.openMouth.ActiveSelf);
        // The close-up is checked by its scale, which must be back to zero, and its background by
        // being inactive.
        Assert.Equal(System.Numerics.Vector3.Zero, c.zoomInT!.LocalScale);
        Assert.False(c.zoomBg!.ActiveSelf);
        Assert.False(c.magnifierM!.ActiveSelf);
        Assert.Equal(1f, DentalChild.Alpha(c.teethB));
        Assert.Equal(0f, DentalChild.Alpha(c.holeT));
        Assert.Equal(1f, DentalChild.Alpha(c.whiteT));
        Assert.All(c.germsM!.Children, g => Assert.False(g.ActiveSelf));
        Assert.Equal(0f, DentalChild.Alpha(c.yellow));
        Assert.Equal("petAni", c.AnimalSelected!.GetComponent<Animator>()!.CurrentState);
        Assert.True(c.AnimalSelected.Find("body/mouth/smile")!.ActiveSelf);
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
        Assert.False(c.handIndi!.ActiveSelf);
        Assert.Equal(0, child.Rt.ErrorCount);
    }
}
