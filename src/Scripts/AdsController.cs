/*
 * Turns the ad network's callbacks into log lines and parameterless events, and holds the current
 * ad of each format in a public field. OnCreated claims the single-instance slot and reads the
 * settings; OnFirstRun then configures and starts the network, whose completion callback queues
 * the first banner and interstitial requests. The banner wires its own handlers, while the
 * full-screen formats share LoadFullScreen, which stores a loaded ad through a delegate for that
 * format and then passes it to Subscribe. Rewarded, rewarded interstitial and app-open ads are not
 * requested at startup, so a caller has to ask for them before showing one.
 */
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts;

/// <summary>
/// The game's one link to the ad network. One controller lives from the first scene to the end of
/// the run; a copy met in a later scene removes itself. It starts the network, loads a top banner
/// and an interstitial once the network is up, shows the interstitial when an activity asks, and
/// writes every step and every ad event to the log as one line.
/// </summary>
/// <remarks>
/// The network answers on a worker thread. Everything that touches this controller's fields or
/// raises its events is handed to the main thread first; only log lines are written from elsewhere.
/// </remarks>
public sealed class AdsController : Component
{
    /// <summary>
    /// Set only once this instance has won the claim, so null also tells OnDestroyed that a
    /// duplicate has nothing to release or unsubscribe.
    /// </summary>
    private GameRuntime? _game;
    /// <summary>
    /// Holds the defaults until OnCreated replaces them; the ad unit ids, keyword and scene name
    /// below all read through it.
    /// </summary>
    private AdControllerSettings _settings = AdControllerSettings.Default;

    /// <summary>The live controller, or null before the first one has become active (or once it is gone).</summary>
    public static AdsController? Instance => GameRuntime.Current?.Instances.Get<AdsController>() is { GameObject.IsLive: true } live ? live : null;

    /// <summary>How long a loaded app-open ad stays eligible.</summary>
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    /// <summary>Device time from which the loaded app-open ad is no longer shown.</summary>
    public DateTime appOpenExpireTime;

    /// <summary>
    /// Filled when a load succeeds, not when it is requested, and set together with
    /// appOpenExpireTime.
    /// </summary>
    public FullScreenAd? appOpenAd;
    /// <summary>
    /// Assigned as soon as the banner is created, before its load has answered, so non-null does
    /// not mean an ad has arrived.
    /// </summary>
    public AdBanner? bannerView;
    public FullScreenAd? interstitialAd;
    public FullScreenAd? rewardedAd;
    public FullScreenAd? rewardedInterstitialAd;

    /// <summary>
    /// Raised for the banner; a full-screen load that succeeds is only logged.
    /// </summary>
    public event Action? OnAdLoadedEvent;
    /// <summary>
    /// Raised for a failed banner load; a failed full-screen load is only logged.
    /// </summary>
    public event Action? OnAdFailedToLoadEvent;
    /// <summary>
    /// Shared by the banner and the full-screen formats and carries no argument, so a subscriber
    /// cannot tell which ad opened. OnAdClosedEvent works the same way.
    /// </summary>
    public event Action? OnAdOpeningEvent;
    public event Action? OnAdFailedToShowEvent;
    /// <summary>
    /// Raised by both rewarded formats; the amount goes to the log and is not passed on.
    /// </summary>
    public event Action? OnUserEarnedRewardEvent;
    public event Action? OnAdClosedEvent;

    // Fixed values of the build, from content/ads/adcontroller.json.
    public string bannerAdUnitId => _settings.BannerAdUnitId;
    public string interstitialAdUnitId => _settings.InterstitialAdUnitId;
    public string rewardedAdUnitId => _settings.RewardedAdUnitId;
    public string rewardedInterstitialAdUnitId => _settings.RewardedInterstitialAdUnitId;
    public string appOpenAdUnitId => _settings.AppOpenAdUnitId;
    public IReadOnlyList<string> testDeviceIds => _settings.TestDeviceIds;
    public string requestKeyword => _settings.RequestKeyword;
    public string consentSceneName => _settings.ConsentSceneName;

    /// <summary>
    /// Falls back to Runtime while _game is unset, so helpers called before OnCreated has finished
    /// still resolve.
    /// </summary>
    private GameRuntime Game => _game ?? Runtime;
    private AdNetwork Ads => Game.Ads;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreated()
    {
        // A failed claim means another controller holds the slot. Returning before _game is set
        // keeps this copy from later releasing the winner's claim.
        if (!Runtime.Instances.Claim(this))
        {
            GameObject.Destroy();
            return;
        }

        _game = Runtime;
        _settings = AdControllerSettings.For(_game.Ads, _game.Log.Write);
        // Detached first so that the root marked persistent below is this object, not a parent
        // with its whole hierarchy.
        if (GameObject.Parent != null) GameObject.SetParent(null);
        Runtime.Scenes.MarkPersistent(GameObject.Root);
    }

    protected override void OnFirstRun()
    {
        // Keeps an instance without the claim from configuring and initializing the network a
        // second time.
        if (!Runtime.Instances.IsLive(this)) return;
        Ads.PauseAppOnBackground = true;
        // Targeting goes in before Initialize, because the completion callback starts the first ad
        // requests.
        Ads.SetTargeting(new AdTargeting
        {
            ChildDirected = ChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDeviceIds.ToArray(),
        });
        Ads.Initialize(HandleInitCompleteAction);
        Ads.AppState.StateChanged += OnAppStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (_game == null || !_game.Instances.IsLive(this)) return;
        _game.Instances.Release(this);
        // Pairs with the subscription in OnFirstRun, so the network's state source stops calling,
        // and referencing, a destroyed controller.
        if (_game != null) _game.Ads.AppState.StateChanged -= OnAppStateChanged;
    }

    /// <summary>
    /// Does not inspect the status: the first requests are queued whatever it reports. They go
    /// through the main-thread queue because they replace bannerView and interstitialAd.
    /// </summary>
    public void HandleInitCompleteAction(AdInitStatus initstatus)
    {
        Game.Log.Write("Initialization complete.");
        Game.MainThread.Enqueue(() =>
        {
            RequestBannerAd();
            RequestAndLoadInterstitialAd();
        });
    }

    // ---------------------------------------------------------------- helpers

    public AdQuery CreateAdRequest() => new(requestKeyword);

    public void PrintStatus(string message) => Game.Log.Write(message);

    /// <summary>
    /// Runs the action before returning when already on the main thread; otherwise queues it and
    /// returns at once. A direct call can therefore run ahead of actions queued earlier from
    /// another thread.
    /// </summary>
    private void OnMainThread(Action action)
    {
        if (Game.MainThread.IsMainThread) action();
        else Game.MainThread.Enqueue(action);
    }

    private void PrintPaid(string paidText, AdPaidValue value) =>
        PrintStatus(string.Format("{0} (currency: {1}, value: {2}", paidText, value.CurrencyCode, value.Value));

    // ---------------------------------------------------------------- banner

    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        // Removes the previous banner first, so a repeated request does not leave two views alive.
        DestroyBannerAd();

        // Computed afresh on each request from the current orientation and width; a banner already
        // created keeps the size it was given.
        var size = BannerSize.AnchoredAdaptive(Ads.Orientation, Ads.ScreenWidth);
        var banner = Ads.CreateBanner(bannerAdUnitId, size, BannerAnchor.Top);
        bannerView = banner;
        // Handlers are attached before Load is called, so an early answer cannot be missed. Each
        // one moves both its log line and its event to the main thread, in that order.
        banner.Loaded += () => OnMainThread(() =>
        {
            PrintStatus("Banner ad loaded.");
            OnAdLoadedEvent?.Invoke();
        });
        banner.FailedToLoad += error => OnMainThread(() =>
        {
            PrintStatus("Banner ad failed to load with error: " + error.Message);
            OnAdFailedToLoadEvent?.Invoke();
        });
        banner.Opened += () => OnMainThread(() =>
        {
            PrintStatus("Banner ad opening.");
            OnAdOpeningEvent?.Invoke();
        });
        banner.Closed += () => OnMainThread(() =>
        {
            PrintStatus("Banner ad closed.");
            OnAdClosedEvent?.Invoke();
        });
        banner.Paid += value => OnMainThread(() => PrintPaid("Banner ad received a paid event.", value));
        banner.Load(CreateAdRequest());
    }

    public void ShowBannerAd()
    {
        if (bannerView == null)
        {
            Game.Log.Write("There is no banner view to show.");
            return;
        }
        // An InvalidOperationException from Show becomes a log line; other exceptions reach the
        // caller.
        try
        {
            bannerView.Show();
        }
        catch (InvalidOperationException e)
        {
            Game.Log.Write(e.Message);
        }
    }

    /// <summary>
    /// Only hides the view. It stays in bannerView, so ShowBannerAd can bring it back without a new
    /// request.
    /// </summary>
    public void RemoveBannerAd() => bannerView?.Hide();

    /// <summary>
    /// Clears the field as well, so ShowBannerAd reports a missing view until RequestBannerAd
    /// creates another. Does nothing when there is no banner.
    /// </summary>
    public void DestroyBannerAd()
    {
        if (bannerView == null) return;
        bannerView.Destroy();
        bannerView = null;
    }

    // ---------------------------------------------------------------- interstitial

    public void RequestAndLoadInterstitialAd()
    {
        PrintStatus("Requesting Interstitial ad.");
        // Leaves interstitialAd null until the new load succeeds; a show attempted in between logs
        // "not ready yet".
        DestroyInterstitialAd();

        // The last argument is what stores the ad; it runs on the main thread, and only for a
        // successful load.
        LoadFullScreen(AdFormat.Interstitial, interstitialAdUnitId, new AdTexts(
            "Interstitial ad failed to load with error: ",
            "Interstitial ad failed to load.",
            "Interstitial ad loaded.",
            "Interstitial ad opening.",
            "Interstitial ad closed.",
            "Interstitial ad recorded an impression.",
            "Interstitial ad recorded a click.",
            "Interstitial ad failed to show with error: ",
            "Interstitial ad received a paid event."), ad => interstitialAd = ad);
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            interstitialAd.Show();
            PrintStatus("Interstitial ad is shown");
        }
        else
        {
            PrintStatus("Interstitial ad is not ready yet.");
        }
        // Runs after either outcome, so a missing or unusable ad also leads to a fresh request.
        // The method is named by string: renaming RequestAndLoadInterstitialAd means changing this
        // text too, and the compiler will not point it out.
        Game.Delayed.Invoke(this, "RequestAndLoadInterstitialAd", 3f);
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd == null) return;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    // ---------------------------------------------------------------- rewarded

    public void RequestAndLoadRewardedAd()
    {
        // Unlike the interstitial, the ad already held is not destroyed here; it stays in
        // rewardedAd until a successful load overwrites it, and a failed load leaves it in place.
        PrintStatus("Requesting Rewarded ad.");

        LoadFullScreen(AdFormat.Rewarded, rewardedAdUnitId, new AdTexts(
            "Rewarded ad failed to load with error: ",
            "Rewarded ad failed to load.",
            "Rewarded ad loaded.",
            "Rewarded ad opening.",
            "Rewarded ad closed.",
            "Rewarded ad recorded an impression.",
            "Rewarded ad recorded a click.",
            "Rewarded ad failed to show with error: ",
            "Rewarded ad received a paid event."), ad => rewardedAd = ad);
    }

    /// <summary>
    /// Needs an earlier RequestAndLoadRewardedAd that succeeded. No reload is scheduled afterwards,
    /// so the caller requests the next ad.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd == null)
        {
            PrintStatus("Rewarded ad is not ready yet.");
            return;
        }
        // The reward callback may come on another thread, so the log line and the event are moved
        // to the main thread together.
        rewardedAd.Show(reward => OnMainThread(() =>
        {
            PrintStatus("Rewarded ad granted a reward: " + reward.Amount);
            OnUserEarnedRewardEvent?.Invoke();
        }));
    }

    // ---------------------------------------------------------------- rewarded interstitial

    public void RequestAndLoadRewardedInterstitialAd()
    {
        PrintStatus("Requesting Rewarded Interstitial ad.");

        LoadFullScreen(AdFormat.RewardedInterstitial, rewardedInterstitialAdUnitId, new AdTexts(
            "Rewarded intersitial ad failed to load with error: ",
            "Rewarded intersitial ad failed to load.",
            "Rewarded interstitial ad loaded.",
            "Rewarded intersitial ad opening.",
            "Rewarded intersitial ad closed.",
            "Rewarded intersitial ad recorded an impression.",
            "Rewarded intersitial ad recorded a click.",
            "Rewarded intersitial ad failed to show with error: ",
            "Rewarded intersitial ad received a paid event."), ad => rewardedInterstitialAd = ad);
    }

    /// <summary>
    /// Follows ShowRewardedAd and raises the same reward event, so subscribers cannot tell the two
    /// formats apart.
    /// </summary>
    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd == null)
        {
            PrintStatus("Rewarded Interstitial ad is not ready yet.");
            return;
        }
        rewardedInterstitialAd.Show(reward => OnMainThread(() =>
        {
            PrintStatus("Rewarded interstitial granded a reward: " + reward.Amount);
            OnUserEarnedRewardEvent?.Invoke();
        }));
    }

    // ---------------------------------------------------------------- app open

    public bool IsAppOpenAdAvailable =>
        appOpenAd != null && appOpenAd.CanShowAd() && Game.App.Now() < appOpenExpireTime;

    /// <summary>
    /// Only logs the change; returning to the foreground does not show an app-open ad from here.
    /// </summary>
    public void OnAppStateChanged(AppState state) => Game.Log.Write("App State is " + state);

    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus("Requesting App Open ad.");
        // Makes IsAppOpenAdAvailable false until the new load has succeeded.
        DestroyAppOpenAd();

        // The one format that passes an orientation; the others leave it null.
        LoadFullScreen(AdFormat.AppOpen, appOpenAdUnitId, new AdTexts(
            "App open ad failed to load with error: ",
            "App open ad failed to load.",
            "App Open ad loaded. Please background the app and return.",
            "App open ad opened.",
            "App open ad closed.",
            "App open ad recorded an impression.",
            "App open ad recorded a click.",
            "App open ad failed to show with error: ",
            "App open ad received a paid event."), ad =>
        {
            appOpenAd = ad;
            // Counted from when the loaded ad is handled, not from the request. An ad kept at
            // 10:00 is available until just before 14:00; at 14:00 exactly the strict comparison
            // already rejects it.
            appOpenExpireTime = Game.App.Now() + APPOPEN_TIMEOUT;
        }, ScreenOrientation.Portrait);
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }

    /// <summary>
    /// Returns silently when no ad is held, the ad cannot be shown or it has expired; no new load
    /// is requested in those cases.
    /// </summary>
    public void ShowAppOpenAd()
    {
        if (!IsAppOpenAdAvailable) return;
        appOpenAd!.Show();
        RequestAndLoadAppOpenAd();
    }

    // ---------------------------------------------------------------- the rest

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        // A null error means the inspector opened. The callback only writes to the log, so it is
        // not moved to the main thread.
        Ads.OpenInspector(error =>
        {
            if (error != null) PrintStatus("Ad inspector failed to open with error: " + error);
            else PrintStatus("Ad inspector opened successfully.");
        });
    }

    public void LoadConsentScene() => Game.Scenes.Load(consentSceneName);

    /// <summary>
    /// Writes 0 to the stored setting named "appOpenAd", which is separate from the appOpenAd field
    /// and is not read in this class.
    /// </summary>
    public void setAdOpenBoolOn() => Game.Settings.SetInt("appOpenAd", 0);

    /// <summary>
    /// Loads one full-screen format: the answer comes back on the network's thread and is handled on
    /// the main thread, where the loaded ad is kept and its events are hooked to their log lines.
    /// </summary>
    private void LoadFullScreen(AdFormat format, string unitId, AdTexts texts, Action<FullScreenAd> keep,
        ScreenOrientation? orientation = null)
    {
        // The whole answer is handled as one main-thread action, so other main-thread code cannot
        // see an ad that is stored but not yet subscribed.
        Ads.Load(format, unitId, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            // Checked before the ad, so an error wins even if an ad came with it. Both failure
            // paths return without touching the format's field or raising an event.
            if (error != null)
            {
                PrintStatus(texts.FailedToLoadWithError + error.Message);
                return;
            }
            // Covers an answer that brings neither an error nor an ad.
            if (ad == null)
            {
                PrintStatus(texts.FailedToLoad);
                return;
            }
            PrintStatus(texts.Loaded);
            keep(ad);
            Subscribe(ad, texts);
        }), orientation);
    }

    /// <summary>
    /// Call once per loaded ad: the handlers are new lambdas each time, so a second call on the
    /// same ad would log and raise everything twice.
    /// </summary>
    private void Subscribe(FullScreenAd ad, AdTexts texts)
    {
        ad.Opened += () => OnMainThread(() =>
        {
            PrintStatus(texts.Opened);
            OnAdOpeningEvent?.Invoke();
        });
        ad.Closed += () => OnMainThread(() =>
        {
            PrintStatus(texts.Closed);
            OnAdClosedEvent?.Invoke();
        });
        // Impressions and clicks are only logged; no public event reports them.
        ad.ImpressionRecorded += () => OnMainThread(() => PrintStatus(texts.Impression));
        ad.Clicked += () => OnMainThread(() => PrintStatus(texts.Click));
        ad.FailedToShow += error => OnMainThread(() =>
        {
            PrintStatus(texts.FailedToShow + error.Message);
            OnAdFailedToShowEvent?.Invoke();
        });
        ad.Paid += value => OnMainThread(() => PrintPaid(texts.Paid, value));
    }

    /// <summary>The log lines of one full-screen format, from its load to its events.</summary>
    private sealed record AdTexts(
        string FailedToLoadWithError, string FailedToLoad, string Loaded,
        string Opened, string Closed, string Impression, string Click, string FailedToShow, string Paid);
}
