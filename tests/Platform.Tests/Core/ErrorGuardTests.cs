/*
 * Shows that an exception thrown by one component's callback is logged and does not stop the game.
 * Faulty throws in the one callback that Phase names, and Counter, on a second object, proves that
 * frames still reach the others. Each test then reads back the text written to LogOutput.
 */
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Tests.Core;

public class ErrorGuardTests
{
    [Theory]
    [InlineData("created")]
    [InlineData("enabled")]
    [InlineData("first run")]
    [InlineData("frame")]
    public void A_fault_in_any_callback_is_logged_and_the_scene_plays_on(string phase)
    {
        var log = new StringWriter();
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = log });
        var ticks = 0;
        rt.Scenes.Register("s", scene =>
        {
            scene.Add(new SceneObject("broken")).AddComponent(new Faulty { Phase = phase });
            scene.Add(new SceneObject("fine")).AddComponent(new Counter { OnTick = () => ticks++ });
        });

        Assert.True(rt.Scenes.LoadNow("s"));
        rt.RunFor(2);

        // RunFor(2) makes 120 frames, 60 to the second, and the counter must miss none of them,
        // even when its neighbour throws in each frame.
        Assert.Equal(120, ticks);
        Assert.NotNull(rt.Find("fine"));
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single holds for "frame" too, though it fails 120 times: repeats are summed up only when
        // the scene ends, and here it does not.
        Assert.Single(lines, l => l.StartsWith($"error in Faulty {phase}: InvalidOperationException: broken on purpose", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_that_repeats_every_frame_is_logged_once_then_counted_when_the_scene_ends()
    {
        var log = new StringWriter();
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = log });
        rt.Scenes.Register("s", scene => scene.Add(new SceneObject("broken")).AddComponent(new Faulty { Phase = "frame" }));
        rt.Scenes.Register("next", _ => { });
        rt.Scenes.LoadNow("s");

        rt.RunFor(2);
        // ErrorCount takes in every fault, while the log has only the first line so far. Loading
        // the next scene ends this one and writes the rest: 120 − 1 = 119 repeats.
        Assert.Equal(120, rt.ErrorCount);
        rt.Scenes.LoadNow("next");

        Assert.Equal(
        [
            "error in Faulty frame: InvalidOperationException: broken on purpose",
            "error in Faulty frame: InvalidOperationException: broken on purpose (repeated 119 more times)",
        ], log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    private sealed class Faulty : Component, IFrameUpdate
    {
        public string Phase { get; init; } = "";

        protected internal override void OnCreated() => Fail("created");
        protected internal override void OnEnabled() => Fail("enabled");
        protected internal override void OnFirstRun() => Fail("first run");
        public void OnFrame() => Fail("frame");

        /// <summary>
        /// The names passed in are the ones the runtime prints after "error in Faulty", so a phase
        /// spelled otherwise would fail the log assertion.
        /// </summary>
        private void Fail(string phase)
        {
            if (phase == Phase) throw new InvalidOperationException("broken on purpose");
        }
    }

    private sealed class Counter : Component, IFrameUpdate
    {
        public Action OnTick { get; init; } = () => { };

        public void OnFrame() => OnTick();
    }
}
