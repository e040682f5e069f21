/*
 * Checks the timing, amounts and visible state of the feeding, food by food, in the scene that
 * Kitchen loads. A test usually calls PlayUpTo to reach a menu position, presses the button there
 * through foodBtnClick, then calls the step's own method or drags with the pointer. In between it
 * steps frames until an object is ready or a condition holds, because the sequences play out on
 * the game clock. Results come from the controller's fields, the scene objects and the runtime's
 * trace. Foods 0, 1 and 3 are bowls, 2 is the bottle, 4 to 10 are fruits and 11 is the juice.
 */
using System.Numerics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Scripts.Tests.Feeding;

/// <summary>
/// The feeding's steps on the shipped scene, each reached by playing the menu up to it with the
/// operations the drag and contact components call, then watched on the game clock.
/// </summary>
public class FeedingStepTests
{
    /// <summary>Plays the menu up to (not including) the press of the button at <paramref name="position"/>.</summary>
    private static void PlayUpTo(Kitchen k, int position)
    {
        // Continues from the current foodCount, so a second call in the same scene plays only the
        // foods in between. The position can be at most 11: the switch has no branch for the
        // juice, and its default branch would look for another fruit.
        var c = k.C;
        while (c.foodCount < position)
        {
            // Copied because foodCount changes while the food plays out; the wait at the end of
            // the loop compares with this old value.
            var food = c.foodCount;
            k.WaitReady(c.foodBtns![food]);
            c.foodBtnClick(c.foodBtns[food]!);
            switch (food)
            {
                case 0 or 1 or 3:
                    for (var i = 0; i < 3; i++)
                    {
                        // The spoon's collider is off from one contact until the spoon is back, so
                        // each of the three spoonfuls has to wait for it.
                        k.WaitReady(c.spoon2);
                        c.spoon2MoveFun();
                    }
                    break;
                case 2:
                    // The pours run without stepping a frame: reports fill the bar at once, and
                    // the loop ends when the trace shows that the next tool's sequence has
                    // started. The WaitReady after it lets the clock run until that tool can be
                    // used.
                    k.WaitReady(c.milk);
                    while (k.Started("sugarBlink") == 0) c.milkPourFun();
                    k.WaitReady(c.sugar);
                    while (k.Started("capBlink") == 0) c.sugarPourFun();
                    k.WaitReady(c.cap);
                    c.capMoveFun();
                    k.WaitReady(c.machine);
                    c.machineWorkingFun();
                    k.WaitReady(c.feeder2);
                    c.feeder2MoveFun();
                    break;
                default:
                    // Fruits have their own index: the first comes at food 4 with fruitCounter 0,
                    // the seventh at food 10 with fruitCounter 6.
                    var fruit = c.fruits![c.fruitCounter]!;
                    k.WaitReady(fruit);
                    c.fruitEatFn(fruit);
                    break;
            }
            // The count goes up some time after the step's last call. Without this wait the loop
            // would read the old count and play the same food again.
            k.Until(() => c.foodCount == food + 1, $"food {food} never finished");
        }
        k.WaitReady(c.foodBtns![position]);
    }

    /// <summary>
    /// Reads the opacity of the object's own sprite, so the object must carry a SpriteDisplay
    /// itself.
    /// </summary>
    private static float Alpha(SceneObject o) => o.GetComponent<SpriteDisplay>()!.Color.A;

    /// <summary>
    /// After 163 reports the bar is under 0.9 and nothing has started. Report 164 does everything
    /// in one call: it makes the bottle's content opaque, adds a coin, locks the milk, empties the
    /// bar and starts the sugar. No frame runs between the reports, so calls are counted here, not
    /// time.
    /// </summary>
    [Fact]
    public void The_milk_fills_on_its_164th_report_with_the_bottle_as_full_as_the_bar_then_the_sugar_starts_from_empty()
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, 2);
        c.foodBtnClick(c.foodBtns![2]!);
        k.WaitReady(c.milk);
        // The feeder's first child is the sprite whose opacity follows the bar. Its colour is kept
        // to show later that pouring changed only the alpha.
        var inside = c.feeder!.GetChild(0);
        var colour = inside.GetComponent<SpriteDisplay>()!.Color;

        for (var report = 1; report <= 163; report++)
        {
            c.milkPourFun();
            Assert.Equal(c.fillValue, Alpha(inside));
            Assert.Equal(c.fillValue, c.statusSlider!.Value);
        }
        Assert.True(c.fillValue < 0.9f);
        Assert.Equal(0, k.Started("sugarBlink"));
        Assert.Empty(k.Coins);
        c.milkPourFun();

        Assert.Equal(1, k.Started("sugarBlink"));
        Assert.Equal(colour with { A = 1 }, inside.GetComponent<SpriteDisplay>()!.Color);
        Assert.Equal(["1"], k.Coins);
        Assert.True(c.milk!.GetComponent<level1DragTool>()!.isStop);
        Assert.False(c.milk.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(c.feeder.GetComponent<BoxCollider>()!.Enabled);

        // The bar is empty and hidden for the sugar, which pours as long and leaves the bottle alone.
        Assert.Equal(0f, c.fillValue);
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
        k.WaitReady(c.sugar);
        // The same 163 plus 1 reports are needed again, which shows that nothing of the milk's
        // fill is carried over.
        for (var report = 1; report <= 163; report++) c.sugarPourFun();
        Assert.Equal(0, k.Started("capBlink"));
        Assert.Equal(1f, Alpha(inside));
        c.sugarPourFun();
        Assert.Equal(1, k.Started("capBlink"));
        Assert.Equal(["1", "2"], k.Coins);
        Assert.Equal(0f, c.fillValue);
    }

    /// <summary>
    /// Pours by a real pointer drag instead of direct calls, so the reports come from contact,
    /// frame by frame. Letting go must stop the pour without resetting it.
    /// </summary>
    [Fact]
    public void Lifting_the_milk_halfway_keeps_the_bar_and_the_bottle_and_the_next_pour_goes_on_from_there()
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, 2);
        c.foodBtnClick(c.foodBtns![2]!);
        k.WaitReady(c.milk);
        var inside = c.feeder!.GetChild(0);

        var pour = c.milk!.GetChild(0).GetComponent<CuddleClinic.Platform.Particles.ParticleEmitter>()!;
        k.DragUntil(c.milk, c.feeder.Position, () => c.fillValue > 0.3f, "the milk never poured");
        // Milk came out of the carton while it poured, and stops with the lift.
        Assert.True(pour.ParticleCount > 0);
        Assert.False(pour.IsEmitting);
        // Read after the release frame, so a report made in that frame is already included.
        var kept = c.fillValue;
        k.Frames(30);
        Assert.Equal(kept, c.fillValue);
        Assert.Equal(kept, Alpha(inside));
        Assert.Equal(0f, c.milk!.EulerAngles.Z, 3);

        k.DragUntil(c.milk, c.feeder.Position, () => k.Started("sugarBlink") == 1, "the milk never finished");
        // The two drags together make 164 reports, as many as one unbroken pour, so lifting the
        // milk neither loses nor repeats any.
        Assert.Equal(164, k.Rt.Trace.Events.Count(e => e.Kind == "call" && e.Name == "milkPourFun"));
    }

    /// <summary>
    /// With true the pointer stays down for 90 more frames, 1.5 s, which outlasts the 1.1 s the cap
    /// takes; with false it is lifted right after the touch. Both must give the same result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cap_needs_one_touch_and_is_on_1_1_s_later_held_or_not(bool keepHolding)
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, 2);
        c.foodBtnClick(c.foodBtns![2]!);
        k.WaitReady(c.milk);
        while (k.Started("sugarBlink") == 0) c.milkPourFun();
        k.WaitReady(c.sugar);
        while (k.Started("capBlink") == 0) c.sugarPourFun();
        k.WaitReady(c.cap);
        // Earlier foods have already left completion sounds in the trace, so the wait below looks
        // for one more than this.
        var completions = k.SoundTimes("completion").Count();

        var cap = c.cap!;
        var from = cap.Position;
        k.Pointer(from, true);
        // Drags towards the feeder in at most 30 frames and stops as soon as contact has started
        // capMove.
        for (var i = 1; i <= 30 && k.Started("capMove") == 0; i++) k.Pointer(Vector3.Lerp(from, c.feeder!.Position, i / 30f), true);
        Assert.Equal(1, k.Started("capMove"));
        var touched = k.StartTimes("capMove").Single();
        if (keepHolding) for (var i = 0; i < 90; i++) k.Pointer(c.feeder!.Position, true);
        k.Pointer(c.feeder!.Position, false);
        k.Until(() => k.SoundTimes("completion").Count() > completions, "the cap never closed", 3);

        // Both times come from the trace and not from the current clock, so the frames spent
        // holding do not change the difference.
        Assert.Equal(1.1, k.SoundTimes("completion").Last() - touched, 2);
        Assert.Equal(1, k.Started("capMove"));
        k.Seconds(0.1);
        Assert.Equal(new Vector3(0, 2.7f, 0), cap.LocalPosition);
        Assert.Same(c.feeder, cap.Parent);
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
        Assert.Equal(["1", "2"], k.Coins);
    }

    /// <summary>
    /// The steps before the machine are played by direct calls, but the press itself goes through
    /// the pointer, so that the collider and the press handling are tested too.
    /// </summary>
    [Fact]
    public void One_press_runs_the_machine_for_4_s_and_the_close_up_closes_1_5_s_after_it_stops()
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, 2);
        c.foodBtnClick(c.foodBtns![2]!);
        k.WaitReady(c.milk);
        while (k.Started("sugarBlink") == 0) c.milkPourFun();
        k.WaitReady(c.sugar);
        while (k.Started("capBlink") == 0) c.sugarPourFun();
        k.WaitReady(c.cap);
        c.capMoveFun();
        k.WaitReady(c.machine);
        Assert.True(c.handIndi!.ActiveSelf);
        Assert.Equal(c.machine!.Position + new Vector3(-0.9f, 1, 0), c.handIndi.Position);
        Assert.Equal(new Vector3(0, -1.48f, 0), c.feeder!.LocalPosition);

        var before = c.machine.Position;
        k.Tap(c.machine);
        var pressed = k.Now;
        Assert.Equal(before, c.machine.Position);
        Assert.False(c.handIndi.ActiveSelf);
        Assert.False(c.machine.GetComponent<BoxCollider>()!.Enabled);
        // Presses again while the machine runs. Its collider is off, so machineWorking must still
        // have started only once.
        k.Pointer(c.machine.Position, true);
        k.Pointer(c.machine.Position, false);
        Assert.Equal(1, k.Started("machineWorking"));

        Assert.True(c.machineSound!.IsPlaying);
        // 3.85 s is 231 frames and 0.2 s another 12. With the two frames of the second press, the
        // sound is checked about 3.88 s and 4.08 s after the tap, on either side of the 4 s.
        k.Seconds(3.85);
        Assert.True(c.machineSound.IsPlaying);
        k.Seconds(0.2);
        Assert.False(c.machineSound.IsPlaying);
        k.Until(() => !c.feederWorking!.ActiveSelf, "the close-up never closed", 8);
        // 4 s of running plus 1.5 s until the close-up closes. Rounding to one decimal absorbs the
        // few frames of measuring error.
        Assert.Equal(5.5, k.Now - pressed, 1);
        Assert.False(c.zoomBg!.ActiveSelf);
        Assert.Equal(new Vector3(10, -2.34f, 0), c.machine.LocalPosition);
        Assert.Equal(1, k.Started("machineWorking"));
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Plays the bottle step by step, because PlayUpTo would return only after foodCount had
    /// reached 3, too late to time the drinking.
    /// </summary>
    [Fact]
    public void After_the_bottle_the_third_bowls_spoon_is_on_offer_and_the_counter_has_not_moved()
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, 2);
        c.foodBtnClick(c.foodBtns![2]!);
        k.WaitReady(c.milk);
        while (k.Started("sugarBlink") == 0) c.milkPourFun();
        k.WaitReady(c.sugar);
        while (k.Started("capBlink") == 0) c.sugarPourFun();
        k.WaitReady(c.cap);
        c.capMoveFun();
        k.WaitReady(c.machine);
        c.machineWorkingFun();
        k.WaitReady(c.feeder2);
        c.feeder2MoveFun();
        var drunk = k.Now;
        // Settled runs 0.45 s of frames before the comparison, and that time is part of the 4.9 s
        // measured from drunk.
        Assert.Equal(c.feederPos2, Settled(k, c.feeder2!));

        k.Until(() => c.foodCount == 3, "the bottle never finished", 8);
        Assert.Equal(4.9, k.Now - drunk, 1);
        // By the time the count changes, spoon2 already refers to the spoon of the next bowl, the
        // third child of its entry.
        Assert.Same(c.foodT![3]!.GetChild(2), c.spoon2);
        Assert.False(c.feeder2!.GetChild(0).ActiveSelf);
        Assert.False(c.tongue!.ActiveSelf);
        k.WaitReady(c.foodBtns![3]);
        // The tray already stood at -7 after the second bowl; the bottle shifts it no further.
        Assert.Equal(-7f, k.TrayX);
        Assert.True(Kitchen.Pulsing(c.foodBtns[3]!));
        Assert.Equal(["1", "2"], k.Coins);
    }

    /// <summary>Where the object is once a 0.4 s move has run out.</summary>
    private static Vector3 Settled(Kitchen k, SceneObject o)
    {
        // 0.45 s is 27 frames, three more than the 24 of a 0.4 s move.
        k.Seconds(0.45);
        return o.LocalPosition;
    }

    /// <summary>
    /// Each run first plays the foods before its bowl, so sounds, sequences and coins are compared
    /// with counts taken just after the bowl's button is pressed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_bowl_takes_three_spoonfuls_the_spoon_ready_again_1_2_s_after_it_starts_back(int bowl)
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, bowl);
        c.foodBtnClick(c.foodBtns![bowl]!);
        var spoon = c.spoon2!;
        Assert.Same(c.foodT![bowl]!.GetChild(2), spoon);
        var completions = k.SoundTimes("completion").Count();
        // The bowl's first spoon2Blink is already in this count. The two more expected at the end
        // belong to the returns after spoonfuls one and two.
        var readied = k.Started("spoon2Blink");
        var coins = k.Coins.Count;

        for (var spoonful = 1; spoonful <= 3; spoonful++)
        {
            k.WaitReady(spoon);
            // Before each spoonful the spoon and its first child must be back at the same place
            // and scale, whatever the last one did to them.
            Assert.Equal(new Vector3(0.69f, 0.91f, 0), spoon.LocalPosition);
            Assert.Equal(new Vector3(-1.14f, -0.18f, 0), spoon.GetChild(0).LocalPosition);
            Assert.Equal(new Vector3(0.6f, 1.6f, 0), spoon.GetChild(0).LocalScale);
            c.spoon2MoveFun();
            var touched = k.Now;
            // The same contact once more does nothing: spoon and mouth are off.
            Assert.False(spoon.GetComponent<BoxCollider>()!.Enabled);
            Assert.False(c.dummyMouth!.GetComponent<BoxCollider>()!.Enabled);
            k.Seconds(0.5);
            Assert.Equal(c.spoonPos2, spoon.LocalPosition);
            Assert.True(c.tongue!.ActiveSelf);
            k.Seconds(2.5);
            Assert.Equal(Vector3.Zero, spoon.GetChild(0).LocalScale);
            Assert.False(c.tongue.ActiveSelf);
            // After the third spoonful the spoon stays away, so waiting for it would time out.
            if (spoonful < 3)
            {
                k.Until(() => Kitchen.Ready(spoon), "the spoon never came back", 3);
                // The 0.5 s and 2.5 s stepped above make 3.0 s, and 1.2 s for the way back gives
                // 4.2 s from the touch.
                Assert.Equal(4.2, k.Now - touched, 1);
                Assert.Equal(spoonful, c.cereLaccount);
                Assert.Equal(completions, k.SoundTimes("completion").Count());
            }
        }
        Assert.Equal(completions + 1, k.SoundTimes("completion").Count());
        Assert.Equal(readied + 2, k.Started("spoon2Blink"));
        k.Until(() => c.foodCount == bowl + 1, "the bowl never left", 3);
        Assert.Equal(0, c.cereLaccount);
        Assert.True(spoon.GetComponent<level1DragTool>()!.isStop);
        Assert.Equal(coins, k.Coins.Count);
    }

    /// <summary>
    /// Foods 1, 3, 6 and 9 each shift the tray by -7, to -7, -14, -21 and -28. The rows for 0, 4, 7
    /// and 10 show foods that leave it where it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, -7f)]
    [InlineData(3, -7f, -14f)]
    [InlineData(4, -14f, -14f)]
    [InlineData(6, -14f, -21f)]
    [InlineData(7, -21f, -21f)]
    [InlineData(9, -21f, -28f)]
    [InlineData(10, -28f, -28f)]
    public void The_counter_moves_on_after_the_second_and_third_bowl_and_the_third_and_sixth_fruit(int food, float before, float after)
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, food);
        Assert.Equal(before, k.TrayX);
        // Goes on in the same scene, so exactly one food is played between the two readings.
        PlayUpTo(k, food + 1);
        Assert.Equal(after, k.TrayX);
        Assert.True(Kitchen.Pulsing(c.foodBtns![food + 1]!));
    }

    [Fact]
    public void After_the_seventh_fruit_the_juice_is_offered_0_7_s_after_the_plate_starts_to_slide()
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, 10);
        c.foodBtnClick(c.foodBtns![10]!);
        var plate = c.foodT![10]!.Parent!;
        // The press scales the parent of the fruit's entry, not the entry itself.
        Assert.True(k.Rt.Tweens.Has(plate, TweenKind.Scale));
        Assert.False(k.Rt.Tweens.Has(c.foodT[10]!, TweenKind.Scale));
        var fruit = c.fruits![6]!;
        k.WaitReady(fruit);
        c.fruitEatFn(fruit);
        // The first frame with a move tween on the plate is the zero point for the 0.7 s. The
        // counters are read in that same frame, so they must have moved on by the time the slide
        // begins.
        k.Until(() => k.Rt.Tweens.Has(plate, TweenKind.Move), "the plate never left", 5);
        var slides = k.Now;
        Assert.Equal(7, c.fruitCounter);
        Assert.Equal(11, c.foodCount);
        Assert.False(fruit.ActiveSelf);
        k.WaitReady(c.foodBtns![11]);
        Assert.Equal(0.7, k.Now - slides, 1);
        k.Seconds(1);
        // Leaving to the left or downwards both count as out of view.
        Assert.True(plate.Position.X < -9 || plate.Position.Y < -5.5, $"the plate is still in view at {plate.Position}");
    }

    /// <summary>
    /// The juice ends the feeding instead of leading to another food, so foodCount stays at 11 and
    /// no coin is added.
    /// </summary>
    [Fact]
    public void The_juice_brings_the_level_buttons_5_2_s_after_the_glass_touches_the_mouth()
    {
        using var k = new Kitchen();
        var c = k.C;
        PlayUpTo(k, 11);
        c.foodBtnClick(c.foodBtns![11]!);
        k.WaitReady(c.glass2);
        c.glass2MoveFun();
        var touched = k.Now;
        k.Until(() => k.Started("levelBtnsIn") == 1, "the feeding never ended", 8);

        Assert.Equal(5.2, k.Now - touched, 1);
        Assert.Equal("petAni", c.AnimalSelected!.GetComponent<CuddleClinic.Platform.Animation.Animator>()!.CurrentState);
        Assert.True(Kitchen.Pulsing(c.nextBtn!));
        Assert.False(c.toolParent!.ActiveSelf);
        Assert.Equal(0f, Alpha(c.glass2!.GetChild(0)), 2);
        Assert.Equal(new Vector3(-10, -2, 0), c.glass2.LocalPosition);
        Assert.Equal(11, c.foodCount);
        Assert.Equal(["1", "2"], k.Coins);
    }

    /// <summary>What a menu press starts, and what it scales, by the menu position; the button pressed does not matter.</summary>
    [Theory]
    [InlineData(0, "spoon2Blink", "bowl")]
    [InlineData(2, "zoomInmilkCome", "nothing")]
    [InlineData(4, "fruitBlink", "holder")]
    [InlineData(11, "juiceCome", "glass")]
    public void A_menu_press_starts_the_chain_of_the_menu_position_not_of_the_button(int position, string chain, string scaled)
    {
        using var k = new Kitchen();
        var c = k.C;
        k.WaitReady(c.foodBtns![0]);
        // Setting the counter jumps to the position without playing the foods before it. The
        // button pressed is five places further on, 5 for position 0 and (11 + 5) % 12 = 4 for
        // position 11, so a chain chosen by button would show up.
        c.foodCount = position;
        var wrong = c.foodBtns[(position + 5) % 12]!;
        c.foodBtnClick(wrong);

        Assert.Equal(1, k.Started(chain));
        // Counts the four chains together: with the check above, a total of one means that none of
        // the other three started.
        Assert.Equal(1, k.Rt.Trace.Events.Count(e => e.Kind == "seq" && e.Name is "spoon2Blink" or "zoomInmilkCome" or "fruitBlink" or "juiceCome"));
        var entry = c.foodT![position]!;
        var tweens = k.Rt.Tweens;
        // For "nothing" both expectations are false, so neither the entry nor its parent may have
        // a scale tween.
        Assert.Equal(scaled is "bowl" or "glass", tweens.Has(entry, TweenKind.Scale));
        Assert.Equal(scaled == "holder", tweens.Has(entry.Parent!, TweenKind.Scale));
        Assert.False(wrong.GetComponent<BoxCollider>()!.Enabled);
        k.Seconds(0.5);
        switch (scaled)
        {
            case "bowl": Assert.Equal(1f, entry.LocalScale.X, 3); break;
            case "holder": Assert.Equal(0.8f, entry.Parent!.LocalScale.X, 3); break;
            // The glass shrinks to 0.8 and, readied, pulses from there.
            case "glass": Assert.InRange(entry.LocalScale.X, 0.79f, 0.91f); break;
        }
    }
}
