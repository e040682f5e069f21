using CuddleClinic.Platform.Sequences;

namespace CuddleClinic.Platform.Tests.Core;

/// <summary>
/// Sequences started by name from a book: a run made ahead with the book behaves exactly as one made
/// at the start (same steps, same frames, locals set afresh), and overlapping starts each get a run of
/// their own.
/// </summary>
public class SequenceBookTests
{
    private sealed class Owner
    {
        public readonly List<string> Log = new();
        public SequenceBook? Book;
        public SequenceRunner? Runner;
        public int Starts;

        // Locals that carry over from one run to the next would show in the log.
        internal IEnumerator<Wait> Count()
        {
            var n = 0;
            var run = ++Starts;
            Log.Add($"run {run} starts at {n}");
            for (var i = 0; i < 3; i++)
            {
                n++;
                yield return 0.5f;
            }
            Log.Add($"run {run} ends at {n}");
        }

        // Starts itself again as its last step, while this run is still the one stepping.
        internal IEnumerator<Wait> Again()
        {
            Log.Add("again");
            yield return 0.25f;
            if (Starts++ < 3) Book!.Start(Runner!, nameof(Again), null);
        }

        internal IEnumerator<Wait> Quiet()
        {
            yield return 0.1f;
        }

        private IEnumerator<Wait> WithParameter(int x)
        {
            yield return x;
        }
    }

    private static (Loop.GameRuntime Rt, Owner Owner) Start()
    {
        // No trace kept: its list of events would grow in the frames measured.
        var rt = TestGame.Start(options: new Loop.RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
        var owner = new Owner { Runner = rt.Sequences };
        owner.Book = new SequenceBook(owner);
        return (rt, owner);
    }

    [Fact]
    public void Every_start_is_a_fresh_run_on_the_same_frames_and_names()
    {
        var (rt, owner) = Start();
        var ends = new List<long>();
        for (var round = 0; round < 4; round++)
        {
            var handle = owner.Book!.Start(rt.Sequences, nameof(Owner.Count), null);
            Assert.Equal("Count", handle.Name);
            var from = rt.Clock.Frame;
            while (handle.IsRunning) rt.Step();
            ends.Add(rt.Clock.Frame - from);
        }
        Assert.All(ends, e => Assert.Equal(90, e));
        Assert.Equal(
            ["run 1 starts at 0", "run 1 ends at 3", "run 2 starts at 0", "run 2 ends at 3",
             "run 3 starts at 0", "run 3 ends at 3", "run 4 starts at 0", "run 4 ends at 3"],
            owner.Log);
    }

    [Fact]
    public void Overlapping_starts_run_side_by_side_and_a_sequence_may_start_itself_again()
    {
        var (rt, owner) = Start();
        var first = owner.Book!.Start(rt.Sequences, nameof(Owner.Count), null);
        rt.Step();
        var second = owner.Book.Start(rt.Sequences, nameof(Owner.Count), null);
        var third = owner.Book.Start(rt.Sequences, nameof(Owner.Count), null);
        Assert.True(first.IsRunning && second.IsRunning && third.IsRunning);
        for (var i = 0; i < 120; i++) rt.Step();
        Assert.Equal(3, owner.Log.Count(l => l.EndsWith("ends at 3", StringComparison.Ordinal)));

        var (rt2, again) = Start();
        again.Book!.Start(rt2.Sequences, nameof(Owner.Again), null);
        for (var i = 0; i < 120; i++) rt2.Step();
        Assert.Equal(4, again.Log.Count);
    }

    [Fact]
    public void A_name_the_book_does_not_hold_is_refused_and_methods_with_parameters_are_not_in_it()
    {
        var (rt, owner) = Start();
        Assert.Throws<ArgumentException>(() => owner.Book!.Start(rt.Sequences, "Missing", null));
        Assert.Throws<ArgumentException>(() => owner.Book!.Start(rt.Sequences, "WithParameter", null));
    }
}
