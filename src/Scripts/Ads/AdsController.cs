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
    private GameRuntime? _game;
    private AdControllerSettings _settings = AdControllerSettings.Default;

    /// <summary>The live controller, or null before the first one has become active (or once it is gone).</summary>
    public static AdsController? Instance => GameRuntime.Current?.Instances.Get<AdsController>() is { GameObject.IsLive: true } live ? live : null;

    /// <summary>How long a loaded app-open ad stays eligible.</summary>
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    /// <summary>Device time from which the loaded app-open ad is no longer shown.</summary>
    public DateTime appOpenExpireTime;

    public FullScreenAd? appOpenAd;
    public AdBanner? bannerView;
    public FullScreenAd? interstitialAd;
    public FullScreenAd? rewardedAd;
    public FullScreenAd? rewardedInterstitialAd;

    public event Action? OnAdLoadedEvent;
    public event Action? OnAdFailedToLoadEvent;
    public event Action? OnAdOpeningEvent;
    public event Action? OnAdFailedToShowEvent;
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

    private GameRuntime Game => _game ?? Runtime;
    private AdNetwork Ads => Game.Ads;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreated()
    {
        if (!Runtime.Instances.Claim(this))
        {
            GameObject.Destroy();
            return;
        }

        _game = Runtime;
        _settings = AdControllerSettings.For(_game.Ads, _game.Log.Write);
        MakeHandlers();
        if (GameObject.Parent != null) GameObject.SetParent(null);
        Runtime.Scenes.MarkPersistent(GameObject.Root);
    }

    protected override void OnFirstRun()
    {
        if (!Runtime.Instances.IsLive(this)) return;
        Ads.PauseAppOnBackground = true;
        Ads.SetTargeting(new AdTargeting
        {
            ChildDirected = ChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDeviceIds.ToArray(),
        });
        _ = Ads.ServesTestAds; // looked up now, with the targeting, rather than at the first request
        Ads.Initialize(HandleInitCompleteAction);
        Ads.AppState.StateChanged += OnAppStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (_game == null || !_game.Instances.IsLive(this)) return;
        _game.Instances.Release(this);
        if (_game != null) _game.Ads.AppState.StateChanged -= OnAppStateChanged;
    }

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

    /// <summary>The request every load carries: only the keyword. It never changes, so it is made once.</summary>
    public AdQuery CreateAdRequest() => _request ??= new(requestKeyword);

    private AdQuery? _request;

    public void PrintStatus(string message) => Game.Log.Write(message);

    private void OnMainThread(Action action)
    {
        if (Game.MainThread.IsMainThread) action();
        else Game.MainThread.Enqueue(action);
    }

    private void PrintPaid(string paidText, AdPaidValue value) => PrintStatus(PaidLine(paidText, value));

    // The paid lines the network's settings will give are made when the controller starts; another value
    // makes its own.
    private readonly List<(string Text, AdPaidValue Value, string Line)> _paidLines = new();

    private string PaidLine(string paidText, AdPaidValue value)
    {
        foreach (var (text, v, line) in _paidLines)
            // Field by field: the record's own equality reaches for comparers a first use would make.
            if (ReferenceEquals(text, paidText) && v.Value == value.Value &&
                string.Equals(v.CurrencyCode, value.CurrencyCode, StringComparison.Ordinal)) return line;
        return FormatPaid(paidText, value);
    }

    private static string FormatPaid(string paidText, AdPaidValue value) =>
        string.Format("{0} (currency: {1}, value: {2}", paidText, value.CurrencyCode, value.Value);

    private void MakePaidLine(string paidText, AdFormat format)
    {
        var settings = Game.Ads.Settings.Formats.For(format);
        if (settings.PaidValue <= 0) return;
        var value = new AdPaidValue(settings.PaidCurrency, settings.PaidValue);
        _paidLines.Add((paidText, value, FormatPaid(paidText, value)));
    }

    // Paid values on their way from the network's thread to the main thread, in the order they came.
    private readonly Queue<(string Text, AdPaidValue Value)> _paid = new(8);
    private Action _printNextPaid = null!;

    private void HandPaid(string paidText, AdPaidValue value)
    {
        lock (_paid) _paid.Enqueue((paidText, value));
        OnMainThread(_printNextPaid);
    }

    private void PrintNextPaid()
    {
        (string Text, AdPaidValue Value) next;
        lock (_paid)
        {
            if (_paid.Count == 0) return;
            next = _paid.Dequeue();
        }
        PrintPaid(next.Text, next.Value);
    }

    /// <summary>
    /// The handlers every request subscribes, made once when the controller starts so that a request and
    /// its events make nothing in play.
    /// </summary>
    private void MakeHandlers()
    {
        _ = CreateAdRequest(); // made now, not at the first load in play
        Runtime.Delayed.Prepare(this, "RequestAndLoadInterstitialAd");
        _printNextPaid = PrintNextPaid;
        _bannerLoaded = Hop(() =>
        {
            PrintStatus("Banner ad loaded.");
            OnAdLoadedEvent?.Invoke();
        });
        _bannerFailed = error => OnMainThread(() =>
        {
            PrintStatus("Banner ad failed to load with error: " + error.Message);
            OnAdFailedToLoadEvent?.Invoke();
        });
        _bannerOpened = Hop(() =>
        {
            PrintStatus("Banner ad opening.");
            OnAdOpeningEvent?.Invoke();
        });
        _bannerClosed = Hop(() =>
        {
            PrintStatus("Banner ad closed.");
            OnAdClosedEvent?.Invoke();
        });
        _bannerPaid = value => HandPaid(BannerPaidText, value);
        MakePaidLine(BannerPaidText, AdFormat.Banner);
        _interstitial = new FullScreenSlot(this, AdFormat.Interstitial, new AdTexts(
            "Interstitial ad failed to load with error: ",
            "Interstitial ad failed to load.",
            "Interstitial ad loaded.",
            "Interstitial ad opening.",
            "Interstitial ad closed.",
            "Interstitial ad recorded an impression.",
            "Interstitial ad recorded a click.",
            "Interstitial ad failed to show with error: ",
            "Interstitial ad received a paid event."), ad => interstitialAd = ad);
        _rewarded = new FullScreenSlot(this, AdFormat.Rewarded, new AdTexts(
            "Rewarded ad failed to load with error: ",
            "Rewarded ad failed to load.",
            "Rewarded ad loaded.",
            "Rewarded ad opening.",
            "Rewarded ad closed.",
            "Rewarded ad recorded an impression.",
            "Rewarded ad recorded a click.",
            "Rewarded ad failed to show with error: ",
            "Rewarded ad received a paid event."), ad => rewardedAd = ad);
        _rewardedInterstitial = new FullScreenSlot(this, AdFormat.RewardedInterstitial, new AdTexts(
            "Rewarded intersitial ad failed to load with error: ",
            "Rewarded intersitial ad failed to load.",
            "Rewarded interstitial ad loaded.",
            "Rewarded intersitial ad opening.",
            "Rewarded intersitial ad closed.",
            "Rewarded intersitial ad recorded an impression.",
            "Rewarded intersitial ad recorded a click.",
            "Rewarded intersitial ad failed to show with error: ",
            "Rewarded intersitial ad received a paid event."), ad => rewardedInterstitialAd = ad);
        _appOpen = new FullScreenSlot(this, AdFormat.AppOpen, new AdTexts(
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
            appOpenExpireTime = Game.App.Now() + APPOPEN_TIMEOUT;
        });
    }

    private const string BannerPaidText = "Banner ad received a paid event.";

    private Action _bannerLoaded = null!, _bannerOpened = null!, _bannerClosed = null!;
    private Action<AdPaidValue> _bannerPaid = null!;
    private Action<AdFailure> _bannerFailed = null!;
    private FullScreenSlot _interstitial = null!, _rewarded = null!, _rewardedInterstitial = null!, _appOpen = null!;

    /// <summary>A handler for the network's thread that runs <paramref name="onMain"/> on the main thread.</summary>
    private Action Hop(Action onMain) => () => OnMainThread(onMain);

    // ---------------------------------------------------------------- banner

    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        DestroyBannerAd();

        var size = BannerSize.AnchoredAdaptive(Ads.Orientation, Ads.ScreenWidth);
        var banner = Ads.CreateBanner(bannerAdUnitId, size, BannerAnchor.Top);
        bannerView = banner;
        banner.Loaded += _bannerLoaded;
        banner.FailedToLoad += _bannerFailed;
        banner.Opened += _bannerOpened;
        banner.Closed += _bannerClosed;
        banner.Paid += _bannerPaid;
        banner.Load(CreateAdRequest());
    }

    public void ShowBannerAd()
    {
        if (bannerView == null)
        {
            Game.Log.Write("There is no banner view to show.");
            return;
        }
        try
        {
            bannerView.Show();
        }
        catch (InvalidOperationException e)
        {
            Game.Log.Write(e.Message);
        }
    }

    public void RemoveBannerAd() => bannerView?.Hide();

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
        DestroyInterstitialAd();

        LoadFullScreen(_interstitial);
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
        PrintStatus("Requesting Rewarded ad.");

        LoadFullScreen(_rewarded);
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd == null)
        {
            PrintStatus("Rewarded ad is not ready yet.");
            return;
        }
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

        LoadFullScreen(_rewardedInterstitial);
    }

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

    public void OnAppStateChanged(AppState state) => Game.Log.Write("App State is " + state);

    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus("Requesting App Open ad.");
        DestroyAppOpenAd();

        LoadFullScreen(_appOpen, ScreenOrientation.Portrait);
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }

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
        Ads.OpenInspector(error =>
        {
            if (error != null) PrintStatus("Ad inspector failed to open with error: " + error);
            else PrintStatus("Ad inspector opened successfully.");
        });
    }

    public void LoadConsentScene() => Game.Scenes.Load(consentSceneName);

    public void setAdOpenBoolOn() => Game.Settings.SetInt("appOpenAd", 0);

    /// <summary>
    /// Loads one full-screen format: the answer comes back on the network's thread and is handled on
    /// the main thread, where the loaded ad is kept and its events are hooked to their log lines.
    /// </summary>
    private void LoadFullScreen(FullScreenSlot slot, ScreenOrientation? orientation = null) =>
        Ads.Load(slot.Format, slot.UnitId, CreateAdRequest(), slot.Answered, orientation);

    /// <summary>
    /// One full-screen format's handlers, made once: the load answer, handed to the main thread in the
    /// order answers came, and the ad's events with their log lines.
    /// </summary>
    private sealed class FullScreenSlot
    {
        private readonly AdsController _owner;
        private readonly AdTexts _texts;
        private readonly Action<FullScreenAd> _keep;
        private readonly Queue<(FullScreenAd? Ad, AdFailure? Error)> _answers = new(4);
        private readonly Action _handleNext;
        private readonly Action _opened, _closed, _impression, _click;
        private readonly Action<AdPaidValue> _paid;
        private readonly Action<AdFailure> _failedToShow;

        public FullScreenSlot(AdsController owner, AdFormat format, AdTexts texts, Action<FullScreenAd> keep)
        {
            _owner = owner;
            Format = format;
            _texts = texts;
            _keep = keep;
            _handleNext = HandleNext;
            Answered = (ad, error) =>
            {
                lock (_answers) _answers.Enqueue((ad, error));
                owner.OnMainThread(_handleNext);
            };
            _opened = owner.Hop(() =>
            {
                owner.PrintStatus(texts.Opened);
                owner.OnAdOpeningEvent?.Invoke();
            });
            _closed = owner.Hop(() =>
            {
                owner.PrintStatus(texts.Closed);
                owner.OnAdClosedEvent?.Invoke();
            });
            _impression = owner.Hop(() => owner.PrintStatus(texts.Impression));
            _click = owner.Hop(() => owner.PrintStatus(texts.Click));
            _paid = value => owner.HandPaid(texts.Paid, value);
            _failedToShow = error => owner.OnMainThread(() =>
            {
                owner.PrintStatus(texts.FailedToShow + error.Message);
                owner.OnAdFailedToShowEvent?.Invoke();
            });
            owner.MakePaidLine(texts.Paid, format);
        }

        public AdFormat Format { get; }

        public string UnitId => Format switch
        {
            AdFormat.Interstitial => _owner.interstitialAdUnitId,
            AdFormat.Rewarded => _owner.rewardedAdUnitId,
            AdFormat.RewardedInterstitial => _owner.rewardedInterstitialAdUnitId,
            _ => _owner.appOpenAdUnitId,
        };

        /// <summary>The load's completion handler, called on the network's thread.</summary>
        public Action<FullScreenAd?, AdFailure?> Answered { get; }

        private void HandleNext()
        {
            (FullScreenAd? Ad, AdFailure? Error) next;
            lock (_answers)
            {
                if (_answers.Count == 0) return;
                next = _answers.Dequeue();
            }
            if (next.Error != null)
            {
                _owner.PrintStatus(_texts.FailedToLoadWithError + next.Error.Message);
                return;
            }
            if (next.Ad == null)
            {
                _owner.PrintStatus(_texts.FailedToLoad);
                return;
            }
            _owner.PrintStatus(_texts.Loaded);
            _keep(next.Ad);
            Subscribe(next.Ad);
        }

        private void Subscribe(FullScreenAd ad)
        {
            ad.Opened += _opened;
            ad.Closed += _closed;
            ad.ImpressionRecorded += _impression;
            ad.Clicked += _click;
            ad.FailedToShow += _failedToShow;
            ad.Paid += _paid;
        }
    }

    /// <summary>The log lines of one full-screen format, from its load to its events.</summary>
    private sealed record AdTexts(
        string FailedToLoadWithError, string FailedToLoad, string Loaded,
        string Opened, string Closed, string Impression, string Click, string FailedToShow, string Paid);
}
