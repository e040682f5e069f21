/*
 * Drives a GameRuntime's ad network frame by frame and checks how ads load, show, close and pay
 * rewards, and how the inspector closes. Network builds a runtime with a fixed seed and LoadOne
 * steps it until an interstitial has arrived; the tests then move the game clock with Step or
 * RunFor and look at what their callbacks recorded. Some tests turn on worker delivery, where
 * callbacks run on another thread while the test goes on, so shared counters and lists there go
 * through a lock, Interlocked or Volatile.
 */
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Tests.Core;

namespace CuddleClinic.Platform.Tests.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// Sets only the interstitial format; the others keep the defaults of AdFormatTable. The
    /// default latency of 0.1 s is six frames at 60 frames a second, and the fixed seed makes the
    /// fill-rate draws repeatable.
    /// </summary>
    private static GameRuntime Network(AdFormatSettings? interstitial = null, bool worker = false, float closeDelay = 1f)
    {
        var rt = TestGame.Start();
        rt.Ads.Configure(new AdNetworkSettings
        {
            Seed = 3,
            DeliverOnWorkerThread = worker,
            CloseButtonDelaySeconds = closeDelay,
            Formats = new AdFormatTable { Interstitial = interstitial ?? new AdFormatSettings { LoadLatencySeconds = 0.1f } },
        });
        return rt;
    }

    private static FullScreenAd LoadOne(GameRuntime rt)
    {
        FullScreenAd? loaded = null;
        rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery("k"), (ad, _) => loaded = ad);
        // Gives up after 600 frames, which is 10 s of game time. A refused load leaves the
        // variable null, so the helper throws instead of handing a null ad to the test.
        for (var i = 0; i < 600 && loaded == null; i++) rt.Step();
        return loaded ?? throw new InvalidOperationException("no ad");
    }

    [Fact]
    public void Scripted_answers_come_first_in_order_then_the_fill_rate_decides_the_same_way_for_a_seed()
    {
        // Builds a fresh runtime on each call, so the two lists compared at the end match only if
        // the same seed gives the same draws.
        List<string> Answers()
        {
            var rt = Network(new AdFormatSettings
            {
                LoadLatencySeconds = 0,
                FillRate = 0.5,
                LoadScript = new[] { AdLoadOutcome.NoAd, AdLoadOutcome.Error, AdLoadOutcome.Ad },
            });
            var answers = new List<string>();
            for (var i = 0; i < 12; i++)
                rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (ad, error) =>
                    answers.Add(ad != null ? "ad" : error != null ? "error" : "none"));
            // With no latency, one frame delivers all twelve answers: three from the script, then
            // nine drawn at a fill rate of 0.5.
            rt.Step();
            return answers;
        }

        var first = Answers();
        Assert.Equal(new[] { "none", "error", "ad" }, first.Take(3));
        // The nine drawn answers must hold both a fill and an error, so another seed or a smaller
        // number of loads could fail here without any fault in the network.
        Assert.Contains("ad", first.Skip(3));
        Assert.Contains("error", first.Skip(3));
        Assert.Equal(first, Answers());
    }

    [Fact]
    public void An_answer_arrives_after_its_latency_in_game_seconds()
    {
        var rt = Network(new AdFormatSettings { LoadLatencySeconds = 1f });
        var answered = false;
        rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (_, _) => answered = true);

        // Runs 59 frames of 1/60 s, one short of the latency; the single Step after it is the
        // 60th, on which the answer is due.
        rt.RunFor(1f - 1f / 60f);
        Assert.False(answered);
        rt.Step();
        Assert.True(answered);
    }

    [Fact]
    public void An_empty_unit_identifier_is_refused_with_an_error()
    {
        var rt = Network();
        AdFailure? failure = null;
        // A lone space is passed, so a blank identifier counts as empty. If no answer came,
        // failure would stay null and the last line would throw.
        rt.Ads.Load(AdFormat.Interstitial, " ", new AdQuery(), (_, e) => failure = e);
        rt.RunFor(1f);
        Assert.Equal(AdFailure.InvalidRequest, failure!.Code);
    }

    [Fact]
    public void A_full_screen_ad_shows_once_and_only_while_no_other_shows()
    {
        var rt = Network();
        var first = LoadOne(rt);
        var second = LoadOne(rt);
        var failures = new List<string>();
        first.FailedToShow += f => failures.Add("first: " + f.Message);
        second.FailedToShow += f => failures.Add("second: " + f.Message);

        first.Show();
        Assert.False(first.CanShowAd());
        // Refused because the first ad is on screen. The refusal does not use the ad up, which is
        // why it can still be shown at the end.
        second.Show();
        rt.RunFor(6f); // auto close
        // The first ad has closed by now, so this refusal comes from its having been shown already
        // and not from another ad being in the way.
        first.Show();
        rt.Step();

        Assert.Equal(new[] { "second: Another full-screen ad is showing.", "first: The ad has already been shown." }, failures);
        Assert.True(second.CanShowAd());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(5f)]
    public void The_close_button_works_from_its_delay_and_never_later_than_5_s(float delay)
    {
        var rt = Network(closeDelay: delay);
        // With auto close off, the Close calls below are what takes the ad off the screen.
        rt.Ads.AutoClose = false;
        var ad = LoadOne(rt);
        ad.Show();
        if (delay > 0)
        {
            // Stops two frames before the delay ends, so rounding in the clock cannot carry it
            // past the moment the button starts to work.
            rt.RunFor(delay - 2f / 60f);
            Assert.False(ad.Close());
        }
        // Brings the time on screen up to 5 s in total. For a delay of 2.5 s, about 2.467 s have
        // run and 2.533 s follow; for a delay of 0 the whole 5 s run here.
        rt.RunFor(5f - (delay > 0 ? delay - 2f / 60f : 0));
        Assert.True(ad.Close());
        Assert.Null(rt.Ads.ShowingFullScreen);
    }

    [Fact]
    public void With_auto_close_off_a_shown_ad_waits_for_its_close_button()
    {
        var rt = Network();
        rt.Ads.AutoClose = false;
        var ad = LoadOne(rt);
        ad.Show();
        rt.RunFor(60f);
        Assert.Same(ad, rt.Ads.ShowingFullScreen);
        // ShownAt holds the clock time of the Show call, so after 60 s it lies 60 s back, compared
        // to three decimals.
        Assert.Equal(rt.Clock.Time - 60, ad.ShownAt, 3);
    }

    [Fact]
    public void Destroying_an_ad_on_screen_keeps_it_there_until_it_closes_and_its_closed_event_still_arrives()
    {
        var rt = Network();
        var ad = LoadOne(rt);
        var closed = 0;
        ad.Closed += () => closed++;
        ad.Show();
        rt.Step();
        ad.Destroy();

        Assert.Same(ad, rt.Ads.ShowingFullScreen);
        rt.RunFor(5f);
        Assert.Null(rt.Ads.ShowingFullScreen);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_only_when_watched_long_enough()
    {
        var rt = TestGame.Start();
        // A close delay of 0 lets the first ad be closed after 2 s, before the 3 s its reward
        // needs.
        rt.Ads.Configure(new AdNetworkSettings { DeliverOnWorkerThread = false, CloseButtonDelaySeconds = 0, RewardAfterSeconds = 3 });
        rt.Ads.AutoClose = false;
        var rewards = new List<double>();
        FullScreenAd? early = null, watched = null;
        rt.Ads.Load(AdFormat.Rewarded, "r", new AdQuery(), (ad, _) => early = ad);
        rt.Ads.Load(AdFormat.Rewarded, "r", new AdQuery(), (ad, _) => watched = ad);
        rt.RunFor(1f);

        // Records the amount negated, so a reward wrongly granted to the ad closed early would
        // show up as -10 and could not be mistaken for the other ad's.
        early!.Show(r => rewards.Add(-r.Amount));
        rt.RunFor(2f);
        early.Close();
        watched!.Show(r => rewards.Add(r.Amount));
        // Slightly over the 3 s threshold, so that rounding of frame times does not decide the
        // result.
        rt.RunFor(3.1f);
        watched.Close();
        rt.Step();

        Assert.Equal(new[] { 10.0 }, rewards);
    }

    /// <summary>
    /// The due frame is the latency times 60: 0.1 s gives 6, 0.3 s gives 18 and 1.2 s gives 72. A
    /// latency of 0 still takes one frame, because answers are delivered while a frame is stepped.
    /// </summary>
    [Theory]
    [InlineData(0f, 1L)]
    [InlineData(0.1f, 6L)]
    [InlineData(0.3f, 18L)]
    [InlineData(1.2f, 72L)]
    public void A_worker_hands_its_answer_over_on_the_frame_it_is_due_and_the_main_thread_runs_it_then(float latency, long dueFrame)
    {
        // Asked for before the first frame: the answer is due at the latency, rounded up to a frame.
        var rt = Network(new AdFormatSettings { LoadLatencySeconds = latency }, worker: true);
        // Frame numbers here are 1 or more, so -1 shows that a callback never ran.
        long heardOn = -1, ranOn = -1;
        var workerThread = -1;
        rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (_, _) =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            heardOn = rt.Clock.Frame;
            rt.Log.Write("answer heard");
            // Queued from the worker, yet expected to run in the same frame. The frame therefore
            // has to wait for the worker's answer first and run the main-thread queue afterwards.
            rt.Ads.RunOnMainThread(() => ranOn = rt.Clock.Frame);
        });

        // No waiting for the worker here: the frame loop does that itself.
        for (var i = 0; i < dueFrame; i++) rt.Step();

        Assert.Equal(dueFrame, heardOn);
        Assert.Equal(dueFrame, ranOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
        Assert.Equal(dueFrame, rt.Trace.Events.Single(e => e.Text == "answer heard").Frame);
        Assert.Equal(0, rt.Ads.PendingDeliveries);
    }

    /// <summary>
    /// Loading an ad again and again, with its answers delivered on the worker (one slow enough that
    /// the frame must wait for it), makes nothing on the game's thread once the first load is done.
    /// </summary>
    [Fact]
    public void Loads_and_their_deliveries_make_nothing_on_the_games_thread_even_when_the_frame_waits()
    {
        var rt = Network(new AdFormatSettings { LoadLatencySeconds = 0 }, worker: true);
        var heard = 0;
        // The delegate and the query are made once and reused, since making them inside the
        // measured loop would count as allocations of the game's thread. The sleep makes the
        // answer slow enough for the frame to have to wait.
        Action<FullScreenAd?, AdFailure?> slow = (_, _) =>
        {
            Thread.Sleep(2);
            Interlocked.Increment(ref heard);
        };
        var query = new AdQuery("k");
        // An unmeasured first load, so that whatever is created once and kept does not count
        // against the rounds below.
        rt.Ads.Load(AdFormat.Interstitial, "unit", query, slow);
        rt.Step();
        rt.Step();

        // In a busy parallel test run the runtime now and then makes a few kilobytes, once, in the
        // thread's first wait for the worker after a while; what the network made would be in every
        // round, so one round of fifty loads that made nothing is the answer.
        long made = 0;
        var rounds = 0;
        do
        {
            made = 0;
            rounds++;
            for (var i = 0; i < 50; i++)
            {
                // Counts the bytes allocated by this thread alone; what the worker allocates is
                // not included.
                var before = GC.GetAllocatedBytesForCurrentThread();
                rt.Ads.Load(AdFormat.Interstitial, "unit", query, slow);
                rt.Step();
                made += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        } while (made != 0 && rounds < 3);

        // One warm-up load plus fifty for each round, so 51, 101 or 151 answers. This shows that
        // no load went unanswered while the allocations were counted.
        Assert.Equal(1 + 50 * rounds, Volatile.Read(ref heard));
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_worker_that_does_not_answer_in_time_is_logged_once_and_the_game_goes_on()
    {
        var rt = Network(new AdFormatSettings { LoadLatencySeconds = 0 }, worker: true);
        rt.Ads.WorkerWaitLimit = TimeSpan.FromMilliseconds(20);
        using var stuck = new ManualResetEventSlim(false);
        var later = 0;
        // Blocks the worker inside its first callback until the event is set, so the next answer
        // has to queue behind it.
        rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (_, _) => stuck.Wait());
        rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (_, _) => Interlocked.Increment(ref later));
        // This frame waits up to the 20 ms limit, then logs the line and goes on; 20 ms appears in
        // the log as 0.02 s.
        rt.Step();
        rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (_, _) => Interlocked.Increment(ref later));
        rt.Step(); // queued behind the stuck one: this frame does not wait again
        rt.Step();

        Assert.Equal(3, rt.Clock.Frame);
        Assert.Single(rt.Log.Lines, l => l.StartsWith("The ad network's worker has not answered in 0.02 s", StringComparison.Ordinal));
        // Frees the worker, after which both queued answers must still arrive: giving up the wait
        // does not drop them. Waiting for them also keeps the event from being disposed while the
        // worker is still blocked on it.
        stuck.Set();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref later) == 2, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Worker_deliveries_keep_the_order_their_causes_had_and_never_run_on_the_main_thread()
    {
        var rt = Network(worker: true);
        var mainThread = Environment.CurrentManagedThreadId;

        FullScreenAd? ad = null;
        rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (a, _) => ad = a);
        for (var i = 0; i < 600 && rt.Ads.PendingDeliveries > 0; i++) rt.Step();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref ad) != null, TimeSpan.FromSeconds(30)));

        var heard = new List<(string Event, int Thread)>();
        // Runs on the worker while the test's thread steps frames, so both this and the final
        // checks take the lock on the list.
        void Hear(string e) { lock (heard) heard.Add((e, Environment.CurrentManagedThreadId)); }
        ad!.Opened += () => Hear("opened");
        ad.ImpressionRecorded += () => Hear("impression");
        ad.Paid += _ => Hear("paid");
        ad.Closed += () => Hear("closed");
        ad.Show();
        // Steps until the ad has closed by itself and its events are handed over, with a limit of
        // 600 frames so a lost event cannot hang the test.
        for (var i = 0; i < 600 && (rt.Ads.ShowingFullScreen != null || rt.Ads.PendingDeliveries > 0); i++) rt.Step();
        Assert.True(SpinWait.SpinUntil(() => rt.Ads.PendingDeliveries == 0, TimeSpan.FromSeconds(30)));

        lock (heard)
        {
            Assert.Equal(new[] { "opened", "impression", "paid", "closed" }, heard.Select(h => h.Event));
            Assert.DoesNotContain(heard, h => h.Thread == mainThread);
        }
    }

    [Fact]
    public void The_inspector_closes_with_its_button_or_by_itself_in_headless_runs()
    {
        var rt = Network();
        var closes = 0;
        rt.Ads.AutoClose = false;
        rt.Ads.OpenInspector(e => { Assert.Null(e); closes++; });
        // Far longer than the automatic close needs, which shows that the setting alone keeps the
        // inspector open.
        rt.RunFor(30f);
        Assert.True(rt.Ads.InspectorOpen);
        Assert.True(rt.Ads.CloseInspector());
        rt.Step();

        rt.Ads.AutoClose = true;
        rt.Ads.OpenInspector(e => { Assert.Null(e); closes++; });
        // Just past 5 s, by which the inspector must have closed by itself. The count of 2 below
        // means one callback for each opening.
        rt.RunFor(5.1f);
        Assert.False(rt.Ads.InspectorOpen);
        Assert.Equal(2, closes);
    }
}
