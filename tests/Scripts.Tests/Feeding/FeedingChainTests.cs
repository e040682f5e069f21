/*
 * Plays the feeding scene through simulated taps and drags and compares the recorded trace of
 * sequences, the counter's positions and the coins with fixed lists. For each food the long test
 * waits until the button is ready, taps it, and then uses the tools that food needs, each only
 * after it has become ready. Foods 0, 1 and 3 are bowls, 2 is the bottle, 4 to 10 are fruits and
 * 11 is the glass. The second test checks the state before play, when the tools are still locked,
 * and the timing of the first button.
 */
using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Feeding;

/// <summary>The whole feeding of the shipped scene, played with the pointer alone from the counter's arrival to the level buttons.</summary>
public class FeedingChainTests
{
    /// <summary>
    /// Three spoonfuls, each a blink and a move. The closing foodBtnBlink already belongs to the
    /// next food's button, which is why the fruit chain ends with it too.
    /// </summary>
    private const string Bowl = "spoon2Blink spoon2Move spoon2Blink spoon2Move spoon2Blink spoon2Move foodBtnBlink";
    private const string Fruit = "fruitBlink fruitEat foodBtnBlink";

    /// <summary>
    /// The parts are joined with spaces and split again, giving one name per entry. The order of
    /// the parts is the menu's: two bowls, the bottle, a bowl, seven fruits and the glass.
    /// </summary>
    private static readonly string[] Order = string.Join(' ',
        "adLoad toolCome3 foodBtnBlink", Bowl, Bowl,
        "zoomInmilkCome milkBlink sugarBlink capBlink capMove machineBlink machineWorking feeder2Blink feeder2Move foodBtnBlink",
        Bowl, Fruit, Fruit, Fruit, Fruit, Fruit, Fruit, Fruit,
        "juiceCome glass2Move levelBtnsIn").Split(' ');

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_child_feeds_the_pet_every_food_of_the_menu_in_order(int pet)
    {
        using var k = new Kitchen(pet);
        var c = k.C;
        Assert.Same(c.Animals![pet], c.AnimalSelected);
        Assert.Same(c.itemParentArray![pet].Child(5), c.tongue);
        var trayAtButton = new List<float>();
        var countAfter = new List<int>();
        var mouth = c.dummyMouth!;

        for (var food = 0; food < 12; food++)
        {
            Assert.Equal(food, c.foodCount);
            var button = c.foodBtns![food]!;
            k.WaitReady(button);
            // Read only after the button is ready, when the counter has finished its shift for
            // this food.
            trayAtButton.Add(k.TrayX);
            // Only the button on the menu's turn can be pressed, and only it pulses.
            Assert.All(c.foodBtns!.Where(b => b != button), b => Assert.False(b!.GetComponent<BoxCollider>()!.Enabled));
            Assert.Single(c.foodBtns!, b => Kitchen.Pulsing(b!));
            k.Tap(button);
            Assert.False(button.GetComponent<BoxCollider>()!.Enabled);

            if (food is 0 or 1 or 3)
            {
                // Fetched anew for each bowl, because the controller's spoon2 changes to the third
                // child of the current bowl.
                var spoon = c.spoon2!;
                Assert.Same(c.foodT![food]!.GetChild(2), spoon);
                for (var spoonful = 0; spoonful < 3; spoonful++)
                {
                    k.WaitReady(spoon);
                    k.Feed(spoon, mouth);
                }
            }
            else if (food == 2)
            {
                k.WaitReady(c.milk);
                // Milk and sugar are held over the bottle until the next tool's blink has started
                // once, so the start of that sequence is the sign that the step is finished.
                k.DragUntil(c.milk, c.feeder!.Position, () => k.Started("sugarBlink") == 1, "the milk never filled the bottle");
                k.WaitReady(c.sugar);
                k.DragUntil(c.sugar, c.feeder.Position, () => k.Started("capBlink") == 1, "the sugar never went in");
                k.WaitReady(c.cap);
                k.Feed(c.cap, c.feeder);
                k.WaitReady(c.machine);
                k.Tap(c.machine);
                k.WaitReady(c.feeder2);
                k.Feed(c.feeder2, mouth);
            }
            else if (food < 11)
            {
                // Fruits begin at food 4, so foods 4 to 10 map to indexes 0 to 6.
                var fruit = c.fruits![food - 4]!;
                k.WaitReady(fruit);
                Assert.Equal(56, fruit.GetComponent<CuddleClinic.Platform.Rendering.SpriteDisplay>()!.SortingOrder);
                k.Feed(fruit, mouth);
            }
            else
            {
                k.WaitReady(c.glass2);
                k.Feed(c.glass2, mouth);
            }

            // The glass is the last food and does not raise the count, so waiting for 12 would
            // never end; the list of counts therefore closes with 11 twice.
            if (food < 11) k.Until(() => c.foodCount == food + 1, $"the chain of food {food} never ended");
            countAfter.Add(c.foodCount);
        }
        k.Until(() => c.levelBtns!.ActiveSelf, "the level buttons never came", 10);

        // CloseEye is filtered out, so blinks may fall anywhere without upsetting the fixed order.
        var started = k.Rt.Trace.Events.Where(e => e.Kind == "seq" && e.Name != "CloseEye").Select(e => e.Name!).ToList();
        Assert.Equal(Order, started);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 11], countAfter);
        // The counter moves by 7 units just before foods 2, 4, 7 and 10, which makes groups of
        // two, two, three, three and two foods.
        Assert.Equal([0f, 0f, -7f, -7f, -14f, -14f, -14f, -21f, -21f, -21f, -28f, -28f], trayAtButton);
        Assert.Equal(["1", "2"], k.Coins);
        Assert.Equal("2", c.TotalCoins!.Text);
        Assert.Equal(7, c.fruitCounter);
        Assert.Equal(0, c.cereLaccount);

        // A full, happy pet and a tidy kitchen.
        Assert.Equal("petAni", c.AnimalSelected!.GetComponent<Animator>()!.CurrentState);
        Assert.True(Kitchen.Pulsing(c.nextBtn!));
        Assert.False(c.toolParent!.ActiveSelf);
        Assert.False(c.zoomBg!.ActiveSelf);
        Assert.False(c.feederWorking!.ActiveSelf);
        Assert.False(c.tongue!.ActiveSelf);
        Assert.False(c.statusSlider!.GameObject.ActiveSelf);
        Assert.All(c.fruits!, f => Assert.False(f!.ActiveSelf));
        Assert.Equal(0, k.Rt.ErrorCount);
    }

    [Fact]
    public void At_the_start_nothing_can_be_used_before_its_turn_and_the_close_up_is_hidden()
    {
        using var k = new Kitchen(2);
        var c = k.C;
        Assert.Equal(12, c.foodT!.Length);
        Assert.Equal(12, c.foodBtns!.Length);
        Assert.Equal(7, c.fruits!.Length);
        Assert.All(c.foodBtns, b => Assert.Equal("foodBtn", b!.Name));
        // Collects the buttons, the bottle's tools, the glass, the fruits and the spoons of the
        // three bowls, so that one loop can check them alike.
        SceneObject?[] tools = [.. c.foodBtns, c.milk, c.sugar, c.cap, c.machine, c.feeder2, c.glass2, .. c.fruits, .. new[] { 0, 1, 3 }.Select(i => c.foodT[i].Child(2))];
        foreach (var tool in tools)
        {
            Assert.NotNull(tool);
            // A tool is locked in three ways at once: its collider is off, it does not pulse and
            // its drag is stopped.
            Assert.False(tool.GetComponent<BoxCollider>()!.Enabled, tool.Name);
            Assert.False(Kitchen.Pulsing(tool), tool.Name);
            Assert.True(tool.GetComponent<level1DragTool>()!.isStop, tool.Name);
        }
        Assert.All(new[] { 0, 1, 3 }, i => Assert.Equal("spoon2", c.foodT[i].Child(2)!.Name));
        Assert.All(c.fruits, f => Assert.Equal("band", f!.Tag));
        Assert.All(c.fruits, f => Assert.False(f!.ActiveSelf));
        Assert.Same(c.foodT[0].Child(2), c.spoon2);
        Assert.False(c.feeder!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(c.dummyMouth!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(c.feeder2!.ActiveSelf);
        Assert.False(c.feederWorking!.ActiveSelf);
        Assert.False(c.zoomBg!.ActiveSelf);
        Assert.True(c.glass2!.ActiveSelf);
        Assert.False(Kitchen.Pulsing(c.nextBtn!));
        Assert.False(c.levelBtns!.ActiveSelf);
        Assert.False(c.tongue!.ActiveSelf);
        // The counter waits at 20 and has to arrive at 0, where the first two foods are served.
        Assert.Equal(20f, k.TrayX);
        Assert.True(c.AnimalSelected!.GetComponent<Animator>()!.States.ContainsKey("petAni"));

        // The counter takes 1 s from 0.1 s; the first bowl's button comes on as it arrives.
        k.WaitReady(c.foodBtns[0]);
        Assert.True(k.Now is > 1.08 and < 1.15, $"first button at {k.Now}");
        // The blink sequence starts near 0.6 s, but the button can be used only about half a
        // second later, so the start of the sequence does not mean that the button is ready.
        Assert.True(k.Started("foodBtnBlink") == 1 && k.StartTimes("foodBtnBlink").Single() is > 0.58 and < 0.65);
        k.Until(() => k.TrayX == 0f, "the counter never came", 0.1);
    }
}
