using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// The game as it ships, played with the keys alone (Tab to move the ring, Space to act) and with a
/// single switch (Space alone, the ring scanning by itself). The player here only watches the ring
/// and presses keys; it never touches the pointer.
/// </summary>
[RunsLong]
public class KeyPlayTests
{
    // From the title: the pet selection, the door, the dental care, on to the check-up by its level
    // button, and the whole check-up to its level buttons (10 coins and 5). From the activity
    // selection, through the whole check-up, to its level buttons. The keys here, the one switch in
    // SwitchPlayTests, beside these.
    public static TheoryData<string, bool, int> Roads => new()
    {
        { "MainScene", false, 15 },
        { "Selection1", false, 5 },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_keys_alone_or_one_switch_play_the_road_to_the_checkups_level_buttons(string start, bool singleSwitch, int coins) => Play(start, singleSwitch, coins);

    internal static void Play(string start, bool singleSwitch, int coins)
    {
        using var rt = ShippedGame.Start(start, pet: 3);

        var keysPressed = new List<Key>();
        SceneObject? holding = null;
        var lastKey = -1L;
        for (var frame = 0; frame < 60 * 900; frame++)
        {
            if (Reached(rt)) break;
            var focus = rt.Instances.Get<KeyFocus>();
            var wanted = Wanted(rt);
            if (holding != null)
            {
                // A finger's worth of Space: a frame for a tap, until the tool is done for a working one.
                var tap = holding.GetComponent<level1DragTool>() == null || ToolRules.RowOf(holding)?.Kind is ToolKind.Placed or ToolKind.Pressed;
                if (tap || !ToolReach.IsOffered(holding))
                {
                    rt.Input.KeyUp(Key.Space);
                    holding = null;
                    lastKey = rt.Clock.Frame;
                }
            }
            else if (focus != null && wanted != null && rt.Clock.Frame - lastKey >= 15)
            {
                if (focus.Visible && focus.Current == wanted)
                {
                    Press(Key.Space);
                    holding = wanted;
                }
                else if (!focus.Visible) Press(singleSwitch ? Key.Space : Key.Tab);
                else if (!singleSwitch) Press(Key.Tab);
            }
            rt.Step();
        }

        Assert.True(Reached(rt), $"never reached the check-up's level buttons; in \"{rt.Scenes.ActiveName}\"");
        if (singleSwitch) Assert.All(keysPressed, k => Assert.Equal(Key.Space, k));
        Assert.Equal(0, rt.ErrorCount);
        Assert.Equal(coins, rt.Settings.GetInt("TotalCoins"));

        void Press(Key key)
        {
            rt.Input.KeyDown(key);
            if (key != Key.Space) rt.Input.KeyUp(key);
            keysPressed.Add(key);
            lastKey = rt.Clock.Frame;
        }
    }

    private static bool Reached(GameRuntime rt) =>
        rt.Scenes.ActiveName == "level2" && level1.Instance?.levelBtns is { ActiveInHierarchy: true };

    /// <summary>What a child would want to press now: the offered tool, or the road's next button.</summary>
    /// <remarks>The offered tool is the one that pulses, else any that can be used now.</remarks>
    private static SceneObject? Wanted(GameRuntime rt)
    {
        SceneObject? found = null;
        SceneObject? offered = null;
        var scene = rt.Scenes.ActiveName;
        rt.ForEachObject(o =>
        {
            if (found != null || !o.ActiveInHierarchy) return;
            if (level1.Instance?.levelBtns is { ActiveInHierarchy: true })
            {
                // The dental care's level button that leads on to the check-up.
                if (o.GetComponent<UiButton>() is { Operation: "Next", Argument: "level2" }) found = o;
                return;
            }
            if (level1.Instance != null)
            {
                if (ToolReach.IsOffered(o) && ToolRules.RowOf(o) != null)
                {
                    if (ToolReach.Pulses(o)) found = o;
                    else offered ??= o;
                }
                return;
            }
            if (o.GetComponent<UiButton>() is not { Interactable: true } b) return;
            var want = scene switch
            {
                "MainScene" => b.Operation == "ToSelection",
                "Selection2" => b.Operation == "SelectionBtnPress" && o.Name == "3",
                "Selection1" => b.Operation == "SelectionBtnPress" && b.Argument == "level2",
                _ => false,
            };
            if (want) found = o;
        });
        return found ?? offered;
    }
}

/// <summary>The roads of <see cref="KeyPlayTests"/> played with a single switch: a class of its own, so they run beside the keys'.</summary>
[RunsLong]
public class SwitchPlayTests
{
    public static TheoryData<string, bool, int> Roads => new()
    {
        { "MainScene", true, 15 },
        { "Selection1", true, 5 },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_keys_alone_or_one_switch_play_the_road_to_the_checkups_level_buttons(string start, bool singleSwitch, int coins) => KeyPlayTests.Play(start, singleSwitch, coins);
}
