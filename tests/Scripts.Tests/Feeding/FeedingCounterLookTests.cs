using System.Numerics;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Scripts.Tests.Feeding;

/// <summary>
/// What the child sees of the food counter, the feeding played by the bot as the game ships it: of
/// the look-alike food buttons only the one that works is drawn, and wherever the counter stops every
/// plate, bowl and button on it is either wholly on the screen or wholly off it, on a 16:9 screen and
/// on a 4:3 one.
/// </summary>
public class FeedingCounterLookTests
{
    // The camera is 10 units high: half the width it shows on a 16:9 and on a 4:3 screen.
    private static readonly float[] HalfWidths = [10 * 16 / 9f / 2, 10 * 4 / 3f / 2];

    /// <summary>The world x of the right end of the rug the pet sits on.</summary>
    private const float RugRight = -1.5f;

    [Fact]
    public void Only_the_working_food_button_shows_and_nothing_on_the_counter_pokes_in_at_an_edge()
    {
        using var game = new ShippedActivity("level4", 2);
        var rt = game.Rt;
        var c = game.C;
        var bot = new AutoplayBot(rt);
        var art = new ArtFolder(Path.Combine(PetsContentFolder.GameContent, "art"));
        var tray = c.toolParent2!;
        var sprites = Sprites(tray).ToList();
        var buttons = c.foodBtns!;
        var stops = new HashSet<float>();
        var shown = new HashSet<int>();
        var last = tray.LocalPosition.X;
        var leftDrawn = new List<string>();
        var home = sprites.Select(s => s.GameObject).Distinct().ToDictionary(o => o, o => o.LocalPosition.X);

        for (var frame = 0; frame < 60 * 600 && !rt.App.QuitRequested && !(c.levelBtns?.ActiveInHierarchy ?? false); frame++)
        {
            bot.BeforeFrame();
            rt.Step();
            var drawn = Enumerable.Range(0, buttons.Length).Where(i => Drawn(buttons[i]!)).ToList();
            Assert.True(drawn.Count <= 1, $"buttons {string.Join(", ", drawn)} drawn together at {rt.Clock.Time:0.00} s");
            foreach (var i in drawn)
            {
                Assert.Equal(c.foodCount, i);
                shown.Add(i);
            }

            // A dish on its way off to the left is gone before it passes in front of the pet's rug.
            foreach (var s in sprites.Where(s => s.GameObject.Parent == tray && Drawn(s.GameObject) && s.GameObject.LocalPosition.X < home[s.GameObject] - 1.5f && s.GameObject.Position.X < RugRight))
                leftDrawn.Add($"{s.GameObject.Name} at {rt.Clock.Time:0.00} s");

            var x = tray.LocalPosition.X;
            var still = x == last;
            last = x;
            if (!still || stops.Contains(x) || x > 1) continue;
            stops.Add(x);
            foreach (var s in sprites.Where(s => Drawn(s.GameObject)))
            {
                var (w, _) = art.Size(s.Sprite) ?? (0, 0);
                var half = w / 2 * MathF.Abs(s.GameObject.LossyScale.X);
                var at = s.GameObject.Position.X;
                // On the narrow screen the plates, bowls and buttons; a bowl's long spoon may reach past it there.
                var spoon = s.GameObject.Name == "spoon2" || s.GameObject.Parent?.Name == "spoon2";
                foreach (var edge in spoon ? HalfWidths[..1] : HalfWidths)
                {
                    var inside = at - half >= -edge && at + half <= edge;
                    var outside = at + half <= -edge || at - half >= edge;
                    Assert.True(inside || outside, $"{s.GameObject.Name} ({s.Sprite}) pokes in at an edge {edge:0.00} with the counter at {x}: {at - half:0.00}..{at + half:0.00}");
                }
            }
        }

        Assert.True(c.levelBtns!.ActiveInHierarchy, "the feeding never ended");
        // Every emptied bowl and plate faded on its way off the counter, before it reached the pet's rug.
        Assert.Equal([], leftDrawn);
        Assert.Equal([0f, -7f, -14f, -21f, -28f], stops.Order().Reverse().ToArray());
        Assert.Equal(buttons.Length, shown.Count);
    }

    private static IEnumerable<SpriteDisplay> Sprites(SceneObject o)
    {
        if (o.GetComponent<SpriteDisplay>() is { } s && !o.Name.StartsWith("segment", StringComparison.Ordinal)) yield return s;
        foreach (var child in o.Children)
            foreach (var d in Sprites(child)) yield return d;
    }

    private static bool Drawn(SceneObject o) =>
        o.ActiveInHierarchy && o.GetComponent<SpriteDisplay>() is { Enabled: true, Visible: true } s && s.Color.A > 0.02f;
}
