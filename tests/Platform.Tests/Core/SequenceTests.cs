/*
 * Checks when a sequence's steps run and when the sequence ends. A test writes an iterator, hands
 * it to the runtime's sequence runner, then moves the clock by hand with Step or RunFor, so a wait
 * can be checked to the exact frame. The first step runs inside Start, and later ones run as the
 * clock advances at 60 frames a second. What ran shows in captured lists and counters, in the
 * returned handle, and in the runtime's trace and log.
 */
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Platform.Tests.Core;

public class SequenceTests
{
    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        var rt = TestGame.Start();
        var log = new List<string>();
        IEnumerator<Wait> Done()
        {
            log.Add("first step");
            yield return 1f;
            log.Add("second step");
        }

        log.Add("before");
        rt.Sequences.Start(Done());
        log.Add("after");
        Assert.Equal(new[] { "before", "first step", "after" }, log);
    }

    /// <summary>
    /// Seconds become frames at 60 a second: 0.1 gives 6 and 2.5 gives 150. A wait of 0 still gives
    /// up one frame, so it resumes on the next one and not inside the starting call.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.1f, 6)]
    [InlineData(2.5f, 150)]
    [InlineData(11f, 660)]
    [InlineData(0f, 1)]
    public void A_wait_resumes_on_the_exact_frame(float seconds, int frames)
    {
        var rt = TestGame.Start();
        for (var i = 0; i < 7; i++) rt.Step(); // start somewhere other than frame 0
        var start = rt.Clock.Frame;
        // Stays -1 if the sequence never resumes, which no expected frame can equal.
        long resumedAt = -1;
        IEnumerator<Wait> Wait()
        {
            yield return seconds;
            resumedAt = rt.Clock.Frame;
        }

        rt.Sequences.Start(Wait());
        // The five spare frames let a late resume record its frame, so a failure shows how late it
        // was.
        for (var i = 0; i < frames + 5; i++) rt.Step();
        Assert.Equal(start + frames, resumedAt);
    }

    /// <summary>
    /// 0.1 has no exact binary form, so small errors could add up over a chain of waits. The n-th
    /// wait must end on frame 6n exactly, up to frame 1200 for the last.
    /// </summary>
    [Fact]
    public void Chained_waits_of_whole_frames_never_drift()
    {
        var rt = TestGame.Start();
        var frames = new List<long>();
        IEnumerator<Wait> Tick()
        {
            for (var i = 0; i < 200; i++)
            {
                yield return 0.1f;
                frames.Add(rt.Clock.Frame);
            }
        }

        rt.Sequences.Start(Tick());
        // 200 waits of 6 frames need 1200; the other 100 are slack.
        for (var i = 0; i < 1300; i++) rt.Step();
        Assert.Equal(Enumerable.Range(1, 200).Select(i => (long)(i * 6)), frames);
    }

    [Fact]
    public void A_frame_wait_resumes_on_the_next_frame()
    {
        var rt = TestGame.Start();
        var frames = new List<long>();
        IEnumerator<Wait> Frames()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(rt.Clock.Frame);
                yield return Wait.Frame;
            }
        }

        // Moves to frame 1 first. The first entry is then written inside Start on frame 1, and the
        // next two on frames 2 and 3.
        rt.Step();
        rt.Sequences.Start(Frames());
        for (var i = 0; i < 5; i++) rt.Step();
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    /// <summary>
    /// The owner passed to Start decides how long a sequence lives: one goes with its scene, the
    /// other belongs to an object marked persistent and goes on through the load.
    /// </summary>
    [Fact]
    public void Sequences_end_when_their_scene_is_left_but_not_those_of_kept_objects()
    {
        var rt = TestGame.Start("one");
        rt.Scenes.Register("two", _ => { });
        var ticks = new Dictionary<string, int> { ["scene"] = 0, ["kept"] = 0 };
        IEnumerator<Wait> Count(string key)
        {
            while (true)
            {
                ticks[key]++;
                yield return Wait.Frame;
            }
        }

        var owner = rt.Scenes.Spawn(new SceneObject("thing"));
        var kept = rt.Scenes.Spawn(new SceneObject("panel"));
        rt.Scenes.MarkPersistent(kept);
        rt.Sequences.Start(Count("scene"), owner);
        rt.Sequences.Start(Count("kept"), kept);
        rt.Scenes.Load("two");
        rt.Step();
        // A copy, because the sequences go on changing the original. It is taken after the step
        // that follows Load, so ticks made before the scene changed don't count.
        var atLoad = new Dictionary<string, int>(ticks);
        for (var i = 0; i < 10; i++) rt.Step();

        Assert.Equal(atLoad["scene"], ticks["scene"]);
        // One tick a frame, so exactly 10 more shows that the load neither paused the kept
        // sequence nor ran it twice.
        Assert.Equal(atLoad["kept"] + 10, ticks["kept"]);
    }

    /// <summary>
    /// No name is passed to Start here, so the traced name has to come from the iterator itself.
    /// TestGame's default options keep the trace this reads.
    /// </summary>
    [Fact]
    public void Each_start_is_traced_with_the_method_name()
    {
        var rt = TestGame.Start();
        rt.Sequences.Start(CloseEye());
        Assert.Contains(rt.Trace.Events, e => e.Kind == "seq" && e.Name == "CloseEye");
    }

    private static IEnumerator<Wait> CloseEye()
    {
        yield return 1f;
    }

    [Fact]
    public void A_sequence_that_throws_ends_with_a_log_line_and_the_game_goes_on()
    {
        var rt = TestGame.Start();
        IEnumerator<Wait> Broken()
        {
            // Waiting first moves the throw out of Start and into a later Step, where the runner
            // has to catch it.
            yield return Wait.Frame;
            throw new InvalidOperationException("boom");
        }

        rt.Sequences.Start(Broken());
        rt.Step();
        // A second step after the failing one shows that the loop still runs.
        rt.Step();
        Assert.Equal(0, rt.Sequences.Count);
        Assert.Contains(rt.Log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void A_delayed_call_by_name_runs_after_its_wait()
    {
        var rt = TestGame.Start();
        var o = rt.Scenes.Spawn(new SceneObject("ads"));
        var target = o.AddComponent(new Counter());
        // The method is found by its name as text. The two runs below stop at 2.9 s and 3.1 s, one
        // on each side of the 3 s wait.
        rt.Delayed.Invoke(target, nameof(Counter.Bump), 3f);
        rt.RunFor(2.9f);
        Assert.Equal(0, target.Count);
        rt.RunFor(0.2f);
        Assert.Equal(1, target.Count);
    }

    private sealed class Counter : Components.Component
    {
        public int Count { get; private set; }
        public void Bump() => Count++;
    }

    [Fact]
    public void A_sequence_started_after_others_ended_keeps_its_own_handle_owner_and_wait()
    {
        // Records of ended sequences are reused: nothing of the old sequence may leak into the new one.
        var rt = TestGame.Start();
        var owner = new SceneObject("owner");
        rt.Scenes.Active.Add(owner);
        var steps = new List<string>();
        IEnumerator<Wait> Short(string name) { steps.Add(name); yield return 0.1f; steps.Add(name + " done"); }
        IEnumerator<Wait> Blink()
        {
            while (true) { yield return 0.5f; steps.Add("blink"); }
        }

        var first = rt.Sequences.Start(Short("a"));
        var second = rt.Sequences.Start(Short("b"), owner);
        rt.RunFor(0.5f);
        // Both waited only 0.1 s, so their records are free for the sequences started next.
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);

        var blink = rt.Sequences.Start(Blink(), owner);
        // The old handle must stay ended even if the new sequence has taken over its record.
        Assert.False(first.IsRunning);
        // Blinks fall at 0.5 s and 1.0 s, and the next is due at 1.5 s, so 1.05 s holds exactly
        // two.
        rt.RunFor(1.05f);
        Assert.Equal(2, steps.Count(s => s == "blink"));
        Assert.True(blink.IsRunning);
        // The owner's end ends its sequence, and only its own handle says so.
        owner.Destroy();
        rt.Step();
        Assert.False(blink.IsRunning);
        var after = rt.Sequences.Start(Short("c"));
        Assert.True(after.IsRunning);
        // "c" is there because its first step ran inside Start; "c done" is not, as no frame has
        // passed since. Blinks were counted above and are left out.
        Assert.Equal(new[] { "a", "b", "a done", "b done", "c" }, steps.Where(s => s != "blink"));
    }

    [Fact]
    public void A_sequence_started_again_after_it_ended_runs_from_its_first_step_and_the_old_handle_stays_ended()
    {
        var rt = TestGame.Start();
        var log = new List<string>();
        IEnumerator<Wait> TwoSteps()
        {
            for (var step = 0; ; step++)
            {
                log.Add("step " + step);
                // The third step logs and then ends, so a run writes three lines over two waits,
                // about 0.2 s, well within the 0.5 s given.
                if (step >= 2) yield break;
                yield return 0.1f;
            }
        }
        var first = rt.Sequences.Start(TwoSteps(), name: "Two");
        rt.RunFor(0.5f);
        Assert.False(first.IsRunning);
        // Calling TwoSteps again makes a new iterator whose step counts from 0. The shared name
        // must not tie the new run to the old handle.
        var second = rt.Sequences.Start(TwoSteps(), name: "Two");
        Assert.True(second.IsRunning);
        Assert.False(first.IsRunning);
        Assert.Equal("Two", second.Name);
        rt.RunFor(0.5f);
        Assert.False(second.IsRunning);
        Assert.Equal(new[] { "step 0", "step 1", "step 2", "step 0", "step 1", "step 2" }, log);
        // A handle that never came from Start reads as ended and does not throw.
        Assert.False(default(SequenceHandle).IsRunning);
    }
}
