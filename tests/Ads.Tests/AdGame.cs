using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Scripts;

namespace CuddleClinic.Ads.Tests;

/// <summary>
/// A game whose first scene holds the ad controller, with the network answering on the main thread
/// unless a test asks for the worker thread.
/// </summary>
internal sealed class AdGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private DateTime _now = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Local);

    public AdGame(AdNetworkSettings? settings = null, RuntimeOptions? options = null, bool withController = true)
    {
        Runtime = new GameRuntime(options ?? new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
        Runtime.App.Now = () => _now;
        Runtime.Ads.Configure(settings ?? Inline());
        Runtime.Scenes.Register("MainScene", s =>
        {
            if (withController) s.Add(ControllerObject());
        });
        Runtime.Scenes.Register("Selection2", s => s.Add(ControllerObject()));
        Runtime.Scenes.Register("level4", s => s.Add(ActivityObject()));
        Runtime.Scenes.Register("level1", s => s.Add(ActivityObject()));

        Runtime.Scenes.Register(ConsentForm.SceneName, _ => { });
        Runtime.Scenes.LoadNow("MainScene");
    }

    public GameRuntime Runtime { get; }

    /// <summary>Ends the game's objects, the kept ones too, so the next test starts without a controller.</summary>
    public void Dispose()
    {
        foreach (var kept in Runtime.Scenes.Persistent.ToArray()) kept.Destroy();
        foreach (var root in Runtime.Scenes.Active.Roots.ToArray()) root.Destroy();
        Runtime.Dispose();
    }

    public AdNetwork Network => Runtime.Ads;

    public AdsController Controller => AdsController.Instance ?? throw new InvalidOperationException("no controller");

    public IReadOnlyList<string> Log => Runtime.Log.Lines;

    /// <summary>The device clock the controller reads.</summary>
    public void AdvanceDeviceClock(TimeSpan by) => _now += by;

    /// <summary>Network settings that answer on the main thread: every format fills after the given latency.</summary>
    public static AdNetworkSettings Inline(float latency = 0.5f, float initLatency = 0.2f) => new()
    {
        Seed = 5,
        DeliverOnWorkerThread = false,
        InitLatencySeconds = initLatency,
        Formats = AllFormats(new AdFormatSettings { LoadLatencySeconds = latency }),
    };

    public static AdFormatTable AllFormats(AdFormatSettings f) => new()
    {
        Banner = f,
        Interstitial = f,
        Rewarded = f,
        RewardedInterstitial = f,
        AppOpen = f,
    };

    public static SceneObject ControllerObject()
    {
        // Nested on purpose: the controller lifts its object to the top of the tree.
        var holder = new SceneObject("Holder");
        holder.AddChild(new SceneObject("AdsController")).AddComponent<AdsController>();
        return holder;
    }

    private static SceneObject ActivityObject()
    {
        var o = new SceneObject("level1");
        o.AddComponent<ActivityStandIn>();
        return o;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step();
    }

    public void RunFor(float seconds) => Runtime.RunFor(seconds);

    /// <summary>Steps frames until the condition holds; fails after a bound.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Runtime.Step();
        }
        Assert.Fail("the condition never held within " + maxFrames + " frames");
    }

    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>Runs until the network is up and the banner and interstitial have loaded.</summary>
    public void StartAndLoad()
    {
        StepUntil(() => Controller.interstitialAd != null && Controller.bannerView is { IsLoaded: true });
        StepUntil(() => Network.PendingDeliveries == 0 && Runtime.MainThread.Pending == 0);
    }
}

/// <summary>What the activity controller does about ads when its scene starts: the feeding scene shows an interstitial.</summary>
internal sealed class ActivityStandIn : Component
{
    protected override void OnFirstRun()
    {
        if (Runtime.Scenes.ActiveName == "level4") AdsController.Instance?.ShowInterstitialAd();
    }
}
