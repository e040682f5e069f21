using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Scripts.Tests.Aids;

/// <summary>
/// The pet's mood over each activity as the game ships it, played by the bot: worried at the start
/// (muddy in the bath, thinking of food in the kitchen, glum in both), brightening step by step and
/// never back, and calm and smiling once the level buttons are up.
/// </summary>
public class PetMoodTests
{
    public static TheoryData<string, int> Activities => new()
    {
        { "level1", 4 },
        { "level2", 1 },
        { "level3", 0 },
        { "level3", 6 },
        { "level4", 3 },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void The_pet_starts_unhappy_for_a_reason_and_brightens_to_the_end(string scene, int pet)
    {
        using var game = new ShippedActivity(scene, pet);
        var rt = game.Rt;
        var c = game.C;
        var mood = c.GameObject.GetComponent<PetMood>()!;
        for (var i = 0; i < 5; i++) rt.Step();
        var body = c.AnimalSelected!.Find("body")!;
        float Alpha(string name) => body.Children.Where(o => o.Name == name).Max(o => o.GetComponent<SpriteDisplay>()!.Color.A);

        Assert.Equal(1f, mood.Worry);
        Assert.Equal(2, body.Children.Count(o => o.Name == "brow"));
        Assert.Equal(scene is "level3" or "level4", mood.Glum);
        if (scene == "level3") Assert.True(Alpha("mud") > 0.9f, "the bath pet is not muddy");
        if (scene == "level4") Assert.Equal(1f, Alpha("hungryThought"));

        var bot = new AutoplayBot(rt);
        var last = mood.Worry;
        var halfway = -1f;
        for (var frame = 0; frame < 60 * 600 && !rt.App.QuitRequested; frame++)
        {
            bot.BeforeFrame();
            rt.Step();
            Assert.True(mood.Worry <= last, $"the pet got more worried at {rt.Clock.Time:0.00} s");
            last = mood.Worry;
            if (halfway < 0 && c.GameObject.GetComponent<PetCheer>()!.stepsDone >= 3) halfway = mood.Worry;
        }
        Assert.True(halfway is > 0 and < 1, $"no brightening in the middle: {halfway}");
        Assert.Equal(0f, mood.Worry);
        Assert.Equal(0f, Alpha("brow"));
        Assert.False(mood.Glum);
        if (scene == "level3") Assert.Equal(0f, Alpha("mud"));
        if (scene == "level4") Assert.Equal(0f, Alpha("hungryThought"));
        Assert.Equal(0, rt.ErrorCount);
    }
}
