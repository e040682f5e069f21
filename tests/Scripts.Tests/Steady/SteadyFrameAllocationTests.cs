using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Runner.Automation;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Scripts.Tests.Steady;

/// <summary>
/// The game allocates nothing on its main thread in a steady frame: a frame not within three of a
/// scene switch (the run figures' own rule). The shipped game is played headless by the autoplay bot
/// on the virtual clock, settings saved to a folder, ads on; only the frame's own work is measured,
/// not the bot's moves between frames. A failure lists the allocating frames with what happened in them.
/// </summary>
/// <remarks>
/// Frames in which the simulated ad network worked (a request, an answer, an ad event: a few a scene)
/// are left out: it makes a new ad and its callbacks at every load, as the network it stands for
/// does. Every other frame must allocate nothing.
/// The class runs alone: the runtime's cast cache is shared by the whole process, and another test's
/// thread filling it can make this thread's next type check grow it, an allocation of the runtime's
/// and not of the game.
/// </remarks>
[Collection(nameof(SteadyFrameAllocationTests))]
public class SteadyFrameAllocationTests
{
    private const int SettleFrames = 3;

    [Theory]
    [InlineData("level1", AutoplayMode.Drag)]
    [InlineData("level2", AutoplayMode.Drag)]
    [InlineData("level3", AutoplayMode.Drag)]
    [InlineData("level4", AutoplayMode.Drag)]
    [InlineData("level2", AutoplayMode.Taps)]
    // The title, the pet and activity pickers, the walk through the door, then every activity in turn.
    [InlineData("MainScene", AutoplayMode.Drag)]
    public void No_steady_frame_allocates(string scene, AutoplayMode mode)
    {
        var data = Path.Combine(Path.GetTempPath(), "cuddle-steady-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = GameContent.Open(_ => { }) ?? throw new InvalidOperationException("no content folder");
            using var session = new GameSession(new GameOptions { Headless = true, Scene = scene, DataDir = data, Seed = 7, Autoplay = true });
            var rt = session.Runtime;
            content.RegisterScenes(rt);
            Assert.True(rt.Scenes.LoadNow(scene));
            rt.Ads.AutoClose = true;
            var bot = new AutoplayBot(rt, mode, new AdPointerGate(rt));

            // What each frame did, for the message; filled in place so that listening allocates nothing.
            var events = new List<TraceEvent>(256);
            rt.Trace.Written += e =>
            {
                if (events.Count < events.Capacity) events.Add(e);
            };
            var found = new List<string>();
            var steady = 0;
            var adFrames = 0;
            var settle = SettleFrames;
            var last = rt.Scenes.ActiveName;
            for (var frame = 0; frame < 60 * 900 && !rt.App.QuitRequested; frame++)
            {
                bot.BeforeFrame();
                events.Clear();
                var ads = rt.Ads.Activity;
                var before = GC.GetAllocatedBytesForCurrentThread();
                rt.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var adFrame = rt.Ads.Activity != ads;
                var now = rt.Scenes.ActiveName;
                if (now != last)
                {
                    last = now;
                    settle = SettleFrames;
                    continue;
                }
                if (settle > 0) { settle--; continue; }
                if (adFrame) { adFrames++; continue; }
                steady++;
                if (bytes > 0 && found.Count < 12)
                    found.Add($"frame {rt.Clock.Frame} in {now}: {bytes} B; " +
                              string.Join(", ", events.Select(e => $"{e.Kind} {e.Name ?? e.Text ?? e.Key}")));
            }
            Assert.True(rt.App.QuitRequested && rt.App.ExitCode == 0, $"the bot did not finish {scene} (exit {rt.App.ExitCode})");
            Assert.True(steady > 1000, $"only {steady} steady frames");
            Assert.True(adFrames < steady / 100, $"{adFrames} of {steady} frames were the ad network's");
            Assert.True(found.Count == 0, $"steady frames allocated:\n{string.Join("\n", found)}");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

[CollectionDefinition(nameof(SteadyFrameAllocationTests), DisableParallelization = true)]
public sealed class SteadyFramesRunAlone;
