namespace CuddleClinic.Platform.Ads;

/// <summary>
/// A banner view. It appears by itself once loaded, unless hidden; the host draws it at its anchor
/// with its size, across the top of the canvas. Events arrive on the network's delivery thread.
/// </summary>
public sealed class AdBanner
{
    private readonly AdNetwork _network;

    internal AdBanner(AdNetwork network, string unitId, BannerSize size, BannerAnchor anchor, bool isTestAd)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Anchor = anchor;
        IsTestAd = isTestAd;
    }

    public string UnitId { get; }
    public BannerSize Size { get; }
    public BannerAnchor Anchor { get; }
    public bool IsTestAd { get; }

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
        if (outcome == AdLoadOutcome.NoAd) failure = new AdFailure(AdFailure.NoFill, settings.LoadErrorMessage);
        var dropped = false;
        IsLoading = true;
        _network.Schedule(settings.LoadLatencySeconds,
            onMain: () =>
            {
                if (IsDestroyed) { dropped = true; return; }
                IsLoading = false;
                if (outcome == AdLoadOutcome.Ad) IsLoaded = true;
            },
            notify: () =>
            {
                if (dropped) return;
                if (outcome != AdLoadOutcome.Ad) { FailedToLoad?.Invoke(failure!); return; }
                Loaded?.Invoke();
                ImpressionRecorded?.Invoke();
                if (settings.PaidValue > 0) Paid?.Invoke(new AdPaidValue(settings.PaidCurrency, settings.PaidValue));
            });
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
        _network.Notify(() => { Clicked?.Invoke(); Opened?.Invoke(); Closed?.Invoke(); });
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _network.Forget(this);
    }
}
