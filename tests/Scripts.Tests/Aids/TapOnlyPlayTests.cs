using CuddleClinic.Platform.Loop;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// Each activity as it ships, from its first frame to its level buttons, played once by the drag bot
/// and once by quick taps alone with easy touch on: the same calls in the same order (every rubbing
/// step its contacts, one by one) and the same coins.
/// </summary>
[RunsLong]
public class TapOnlyPlayTests
{
    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level4")]
    public void Quick_taps_alone_make_the_calls_and_coins_of_a_drag_play(string scene)
    {
        using var dragged = new ShippedActivity(scene, pet: 2);
        var bot = new AutoplayBot(dragged.Rt, AutoplayMode.Drag, new AdPointerGate(dragged.Rt));
        for (var i = 0; i < 60 * 600 && !dragged.Rt.App.QuitRequested; i++)
        {
            bot.BeforeFrame();
            dragged.Rt.Step();
        }
        Assert.True(dragged.Rt.App.QuitRequested, $"the drag bot did not finish {scene}");

        using var tapped = new ShippedActivity(scene, pet: 2);
        tapped.Rt.Settings.SetInt(EasyTouch.SettingKey, 1);
        var taps = TapPlayer.PlayToLevelButtons(tapped.Rt);

        Assert.Equal(Calls(dragged.Rt), Calls(tapped.Rt));
        Assert.Equal(dragged.Rt.Settings.GetInt("TotalCoins"), tapped.Rt.Settings.GetInt("TotalCoins"));
        Assert.True(tapped.Rt.Settings.GetInt("TotalCoins") > 0);
        Assert.Equal(0, tapped.Rt.ErrorCount);
        Assert.InRange(taps, 4, 60);
    }

    private static List<string> Calls(GameRuntime rt) =>
        rt.Trace.Events.Where(e => e.Kind == "call").Select(e => e.Name!).ToList();
}
