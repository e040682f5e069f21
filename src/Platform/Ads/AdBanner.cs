namespace CuddleClinic.Platform.Ads;

/// <summary>
/// A banner view. It appears by itself once loaded, unless hidden; the host draws it at its anchor
/// with its size, across the top of the canvas. Events arrive on the network's delivery thread.
/// </summary>
public sealed class AdBanner
{
    private readonly AdNetwork _network;

    // Made by the network before it is asked for (its first view is ready with it), and opened once
    // for the unit it is created for.
    internal AdBanner(AdNetwork network) => _network = network;

    internal void Open(string unitId, BannerSize size, BannerAnchor anchor, bool isTestAd)
    {
        UnitId = unitId;
        Size = size;
        Anchor = anchor;
        IsTestAd = isTestAd;
    }

    public string UnitId { get; private set; } = "";
    public BannerSize Size { get; private set; }
    public BannerAnchor Anchor { get; private set; }
    public bool IsTestAd { get; private set; }

    public bool IsLoading { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>What the host draws: loaded, not hidden, not destroyed.</summary>
    public bool IsShowing => IsLoaded && !IsHidden && !IsDestroyed;

    public event Action? Loaded;
    public event Action<AdFailure>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action? Clicked;
    public event Action? ImpressionRecorded;
    public event Action<AdPaidValue>? Paid;

    /// <summary>Asks for an ad for the banner; loaded or failed-to-load follows after the format's latency.</summary>
    public void Load(AdQuery query)
    {
        if (IsDestroyed) return;
        var settings = _network.Settings.Formats.Banner;
        var (outcome, failure) = _network.DrawLoad(AdFormat.Banner, UnitId);
        if (outcome == AdLoadOutcome.NoAd) failure = _network.NoFill(AdFormat.Banner);
        IsLoading = true;
        var answer = _network.BannerAnswerFor(this);
        answer.Outcome = outcome;
        answer.Failure = failure;
        answer.Settings = settings;
        _network.Schedule(settings.LoadLatencySeconds, answer.OnMain, answer.Notify);
    }

    // The state change of an answer, on the main thread; false when the banner was destroyed meanwhile.
    internal bool Answer(AdLoadOutcome outcome)
    {
        if (IsDestroyed) return false;
        IsLoading = false;
        if (outcome == AdLoadOutcome.Ad) IsLoaded = true;
        return true;
    }

    // Its callbacks, on the delivering thread.
    internal void Report(AdLoadOutcome outcome, AdFailure? failure, AdFormatSettings settings)
    {
        if (outcome != AdLoadOutcome.Ad) { FailedToLoad?.Invoke(failure!); return; }
        Loaded?.Invoke();
        ImpressionRecorded?.Invoke();
        if (settings.PaidValue > 0) Paid?.Invoke(new AdPaidValue(settings.PaidCurrency, settings.PaidValue));
    }

    /// <summary>Shows the banner again after <see cref="Hide"/>. Throws <see cref="InvalidOperationException"/> on a destroyed banner.</summary>
    public void Show()
    {
        if (IsDestroyed) throw new InvalidOperationException("The banner view was destroyed.");
        IsHidden = false;
    }

    public void Hide() => IsHidden = true;

    /// <summary>The viewer tapped the banner: its landing page opens and comes back at once; nothing leaves the device.</summary>
    public void Click()
    {
        if (!IsShowing) return;
        _network.Notify(_reportClick ??= () => { Clicked?.Invoke(); Opened?.Invoke(); Closed?.Invoke(); });
    }

    private Action? _reportClick;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _network.Forget(this);
    }
}

/// <summary>
/// One banner load on its way: the state change it makes on the main thread and the callbacks it
/// reports on the delivering thread. Kept by the network for the next load once it has reported.
/// </summary>
internal sealed class BannerAnswer
{
    private readonly AdNetwork _network;
    private bool _dropped;

    public BannerAnswer(AdNetwork network)
    {
        _network = network;
        OnMain = Change;
        Notify = Report;
    }

    public AdBanner? Banner { get; set; }
    public AdLoadOutcome Outcome { get; set; }
    public AdFailure? Failure { get; set; }
    public AdFormatSettings Settings { get; set; } = null!;

    public Action OnMain { get; }
    public Action Notify { get; }

    private void Change() => _dropped = !Banner!.Answer(Outcome);

    private void Report()
    {
        var banner = Banner!;
        var (outcome, failure, settings, dropped) = (Outcome, Failure, Settings, _dropped);
        Banner = null;
        Failure = null;
        _dropped = false;
        _network.Return(this);
        if (!dropped) banner.Report(outcome, failure, settings);
    }
}
