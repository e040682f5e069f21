namespace CuddleClinic.Platform.Ads;

/// <summary>
/// A loaded full-screen ad (interstitial, rewarded, rewarded interstitial or app open). Its events
/// arrive on the network's delivery thread, never inside the call that caused them.
/// </summary>
/// <remarks>
/// An ad shows once. While it shows, the host draws it over the game with a small "Ad" mark and a
/// close button that calls <see cref="Close"/>; the button works from <see cref="CloseButtonDelay"/>
/// game seconds after the show, which is never more than 5. With <see cref="AdNetwork.AutoClose"/> on
/// (headless runs) the ad closes itself after the network's auto-close time, so a bot's run goes on.
/// Destroying an ad that is on screen leaves it there until it is closed: the viewer never sees an ad
/// vanish under their finger, and its closed event still arrives.
/// </remarks>
public sealed class FullScreenAd
{
    private readonly AdNetwork _network;
    private readonly AdFormatSettings _settings;
    private Action<AdReward>? _onReward;
    private bool _rewardGranted;

    internal FullScreenAd(AdNetwork network, AdFormat format, string unitId, bool isTestAd,
        ScreenOrientation? orientation, AdFormatSettings settings)
    {
        _network = network;
        _settings = settings;
        Format = format;
        UnitId = unitId;
        IsTestAd = isTestAd;
        Orientation = orientation;
        _raiseOpened = () => Opened?.Invoke();
        _raiseImpression = () => ImpressionRecorded?.Invoke();
        _raisePaid = () => Paid?.Invoke(new AdPaidValue(_settings.PaidCurrency, _settings.PaidValue));
        _raiseClosed = () => Closed?.Invoke();
        _raiseClicked = () => Clicked?.Invoke();
        _raiseReward = () => _onReward?.Invoke(new AdReward(_settings.RewardKind, _settings.RewardAmount));
    }

    // Made with the ad, so that showing it, closing it and tapping it make nothing.
    private readonly Action _raiseOpened, _raiseImpression, _raisePaid, _raiseClosed, _raiseClicked, _raiseReward;

    public AdFormat Format { get; }
    public string UnitId { get; }

    /// <summary>Served to a test device: the host marks it as a test ad.</summary>
    public bool IsTestAd { get; }

    /// <summary>The orientation the ad was requested for, if the request named one.</summary>
    public ScreenOrientation? Orientation { get; }

    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public bool WasShown { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Game seconds at which the current show began; NaN before the first show.</summary>
    public double ShownAt { get; private set; } = double.NaN;

    /// <summary>Game seconds from the show until the close button works.</summary>
    public float CloseButtonDelay => Math.Min(_network.Settings.CloseButtonDelaySeconds, AdNetworkSettings.MaxCloseButtonDelaySeconds);

    /// <summary>True while the ad shows and its close button works.</summary>
    public bool CanClose => IsShowing && _network.Now - ShownAt + 1e-6 >= CloseButtonDelay;

    public event Action? Opened;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdFailure>? FailedToShow;
    public event Action<AdPaidValue>? Paid;

    /// <summary>Whether <see cref="Show"/> would put the ad on screen: loaded, not destroyed, not shown yet.</summary>
    public bool CanShowAd() => !IsDestroyed && !WasShown;

    /// <summary>
    /// Puts the ad on screen. Opened, impression and paid follow; a rewarded ad calls
    /// <paramref name="onReward"/> once it has been watched for the network's reward time. An ad that
    /// cannot show reports failed-to-show instead.
    /// </summary>
    public void Show(Action<AdReward>? onReward = null)
    {
        if (IsDestroyed) { FailShow(AdFailure.InvalidRequest, "The ad was destroyed."); return; }
        if (WasShown) { FailShow(AdFailure.AlreadyShown, "The ad has already been shown."); return; }
        if (_network.ShowingFullScreen != null) { FailShow(AdFailure.AnotherAdShowing, "Another full-screen ad is showing."); return; }
        if (_network.DrawShow(Format) == AdShowOutcome.Error) { FailShow(_network.ShowFailure(Format)); return; }

        WasShown = true;
        IsShowing = true;
        ShownAt = _network.Now;
        _onReward = onReward;
        _network.BeginShowing(this);
        _network.Notify(_raiseOpened);
        _network.Notify(_raiseImpression);
        if (_settings.PaidValue > 0) _network.Notify(_raisePaid);
    }

    /// <summary>The host's close button. Returns false while the button does not work yet or the ad is not showing.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsShowing = false;
        _network.EndShowing(this);
        _network.Notify(_raiseClosed);
        return true;
    }

    /// <summary>The viewer tapped the ad. Only the click is recorded: nothing opens and nothing leaves the device.</summary>
    public void Click()
    {
        if (IsShowing) _network.Notify(_raiseClicked);
    }

    /// <summary>Releases the ad. One on screen stays until it is closed.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>Called by the network every frame while the ad shows.</summary>
    internal void Tick(double now)
    {
        if (!IsShowing) return;
        var watched = now - ShownAt + 1e-6;
        if (IsRewarded && !_rewardGranted && watched >= _network.Settings.RewardAfterSeconds)
        {
            _rewardGranted = true;
            if (_onReward != null) _network.Notify(_raiseReward);
        }
        if (_network.AutoClose && watched >= Math.Max(_network.Settings.AutoCloseSeconds, CloseButtonDelay)) Close();
    }

    private void FailShow(int code, string message) => FailShow(new AdFailure(code, message));

    private void FailShow(AdFailure failure) => _network.Notify(() => FailedToShow?.Invoke(failure));
}
