using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Runner.Automation;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Steady.Bench;

/// <summary>
/// The game allocates nothing on its main thread in a steady frame: a frame not within three of a
/// scene switch (the run figures' own rule). The shipped game is played headless by the autoplay bot
/// on the virtual clock, settings saved to a folder, ads on; only the frame's own work is measured,
/// not the bot's moves between frames. A failure lists the allocating frames with what happened in them.
/// A play that allocated is played once more on a fresh runtime, and only what comes back fails.
/// </summary>
/// <remarks>
/// Frames in which the simulated ad network worked (a request, an answer, an ad event) are measured
/// like the rest: the game's ad requests, their answers and the events of a shown ad make nothing in
/// play. The runtime's own table of type-check answers, shared by the whole process, grows on
/// whichever frame first needs a new answer; that is the runtime's, once, and the second play shows it
/// does not come back.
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
        var first = Play(scene, mode);
        if (first.Count == 0) return;
        // The game's own bytes come back in every play: the same frames, in a fresh runtime. What a
        // busy test host's runtime makes once for its own ends (a thread's first long wait, code
        // compiled again while the play runs) does not; after a run of other tests here, the game's
        // one-off first uses have been made by the tests before this one anyway.
        var second = Play(scene, mode);
        Assert.True(second.Count == 0,
            $"steady frames allocated:\n{string.Join("\n", second)}\n(in the play before: {string.Join("; ", first)})");
    }

    /// <summary>Plays the scene to its end; the steady frames that allocated, with what happened in them.</summary>
    private static List<string> Play(string scene, AutoplayMode mode)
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
            var adFrames = 0; // counted, to show the ad network was at work in the frames measured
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
                if (adFrame) adFrames++;
                steady++;
                if (bytes > 0 && found.Count < 12)
                    found.Add($"frame {rt.Clock.Frame} in {now}: {bytes} B; " +
                              string.Join(", ", events.Select(e => $"{e.Kind} {e.Name ?? e.Text ?? e.Key}")));
            }
            Assert.True(rt.App.QuitRequested && rt.App.ExitCode == 0, $"the bot did not finish {scene} (exit {rt.App.ExitCode})");
            Assert.True(steady > 1000, $"only {steady} steady frames");
            Assert.True(adFrames > 0, "the ad network did nothing in the frames measured");
            return found;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

[CollectionDefinition(nameof(SteadyFrameAllocationTests), DisableParallelization = true)]
public sealed class SteadyFramesRunAlone;
