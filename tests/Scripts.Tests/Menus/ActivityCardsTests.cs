using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts.Tests.Menus;

/// <summary>
/// The activity selection as the game ships it: all four cards on a 16:9 screen once the list has come
/// in, the chosen pet (and only it) on the floor to greet the child, and its bar still starting at the
/// list's end and run back to 0 in 1.8 s from the half second the list shows.
/// </summary>
public class ActivityCardsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)] // no such pet: the first one greets
    public void Four_cards_fit_the_screen_and_the_chosen_pet_greets(int pet)
    {
        using var rt = MenuContent.Start("Selection1", out _, pet);
        var bar = rt.Find("Canvas/sb")!.GetComponent<UiScrollBar>()!;
        var view = rt.Find("Canvas/ScrollView")!;
        Assert.Equal(1f, bar.Value);
        rt.RunFor(0.45f);
        Assert.False(view.ActiveSelf);
        rt.RunFor(0.1f);
        Assert.True(view.ActiveSelf);
        rt.RunFor(0.9f);
        Assert.InRange(bar.Value, 0.4f, 0.6f);
        rt.RunFor(0.9f);
        Assert.Equal(0f, bar.Value);

        foreach (var card in new[] { "level1", "level2", "level3", "level4" })
        {
            var ui = rt.Find("Canvas/ScrollView/list/" + card)!.GetComponent<UiImage>()!;
            var left = ui.CanvasPosition.X - ui.CanvasSize.X / 2;
            var right = ui.CanvasPosition.X + ui.CanvasSize.X / 2;
            Assert.True(left >= -UiControl.CanvasWidth / 2 && right <= UiControl.CanvasWidth / 2, $"{card} spans {left}..{right}");
        }

        var greeter = rt.Find("greeter")!;
        var shown = greeter.Children.Where(p => p.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.Same(greeter.GetChild(pet is >= 0 and < 7 ? pet : 0), shown[0]);
        // It said hello with a hop, once, in its own voice.
        var kind = PetsContentFolder.Kinds[pet is >= 0 and < 7 ? pet : 0];
        Assert.Single(rt.Trace.Events, e => e.Kind == "sound" && e.Name == "voice_" + kind);
    }
}
