using System.Text.Json;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Tests.Window;

namespace CuddleClinic.Desktop.Tests.Ads;

/// <summary>The grown-up's gate in the real window, asked by a tap on a full-screen ad.</summary>
public sealed class GateWindowTests
{
    // The window opens at 1280 × 720: the view fills it, 2/3 of a pixel a canvas unit.
    private const float Scale = 720f / 1080f;

    [SkippableFact]
    public void A_tap_on_an_ad_brings_the_gate_up_over_the_ad_and_the_ad_under_it_is_dimmed()
    {
        Skip.IfNot(Probe.HasDisplay, Probe.NoDisplayReason);
        using var temp = new TempFolder();
        var script = temp.File("gate.txt");
        File.WriteAllText(script, "wait 2\nclick ShowInterstitial\nwait 0.3\nclick ad:body\n");
        var shot = temp.File("gate.png");
        var trace = temp.File("trace.jsonl");
        var r = GameProcess.Run(["--scene", "AdsDemo", "--script", script, "--screenshot", shot, "--at", "3",
            "--seconds", "3.2", "--trace", trace, "--data-dir", temp.File("data")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output} {r.Errors}");

        var image = PngCodec.TryRead(File.ReadAllBytes(shot));
        Assert.NotNull(image);
        (int R, int G, int B) At(float fromLeft, float fromTop)
        {
            var (r0, g0, b0, _) = image.StraightAt((int)(fromLeft * Scale), (int)(fromTop * Scale));
            return (r0, g0, b0);
        }
        // The gate's paper card, low in the middle of the view, where the ad's pets would be.
        var card = At(960, 540 + 360);
        Assert.True(Math.Abs(card.R - 255) <= 16 && Math.Abs(card.G - 243) <= 16 && Math.Abs(card.B - 220) <= 16, $"the card: {card}");
        // The ad's close button, top right, shows through the gate's dimmed screen, darker than its lit red.
        var close = At(1920 - 100 - 31, 100);
        Assert.True(close.R < 190 && close.R > close.G + 40, $"the dimmed close button: {close}");

        var gate = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("e").GetString() == "gate")
            .Select(e => (e.GetProperty("name").GetString(), e.GetProperty("value").GetString())).ToList();
        Assert.Equal([("opened", "ad-body")], gate);
    }
}
