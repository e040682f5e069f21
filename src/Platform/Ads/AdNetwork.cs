using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Platform.Ads;

/// <summary>
/// The simulated ad network, in-process: it answers requests after the latency of its settings,
/// with fill and failures drawn from its own seed, and nothing leaves the machine. It also holds
/// what the host draws: the banner on screen, the full-screen ad on screen, the ad inspector.
/// </summary>
/// <remarks>
/// Work is timed on the game clock. Once per frame, before the actions handed to the main thread,
/// the frame loop calls <see cref="Advance"/>: state changes that are due happen then, on the main
/// thread, and the callbacks that report them (load results, ad events) are delivered on a worker
/// thread in the order they were caused, like a real network's — or on the main thread when
/// <see cref="AdNetworkSettings.DeliverOnWorkerThread"/> is off. A callback that touches game state
/// must hand its work to the main thread (<see cref="RunOnMainThread"/>).
///
/// Every answer is due at the game time fixed when it was asked for, and the frame loop waits for
/// the worker to finish handing it over before it goes on. That wait is what keeps a run the same
/// on a busy machine and an idle one: the worker's log lines carry the due frame, and what it hands
/// to the main thread runs in that frame, never "whenever the worker got round to it". A worker
/// that does not finish within <see cref="WorkerWaitLimit"/> is logged and left behind.
/// </remarks>
public sealed class AdNetwork
{
    private readonly GameRuntime _runtime;
    private readonly object _gate = new();
    private readonly List<Delivery> _scheduled = new();
    private readonly List<AdBanner> _banners = new();
    private readonly Dictionary<AdFormat, int> _loadScriptAt = new();
    private readonly Dictionary<AdFormat, int> _showScriptAt = new();
    private readonly Dictionary<AdFormat, int> _loadRequests = new();
    private Random _random;
    private Task _worker = Task.CompletedTask;
    private bool _workerLate;
    private int _inFlight;
    private long _sequence;
    private Action<AdFailure?>? _inspectorClosed;
    private double _inspectorOpenedAt;

    /// <summary>How long (wall clock) the frame loop waits for a worker to deliver a batch of answers.</summary>
    public TimeSpan WorkerWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    internal AdNetwork(GameRuntime runtime, string? settingsFolder)
    {
        _runtime = runtime;
        SettingsFolder = settingsFolder;
        AppState = new AppStateNotifier(runtime.App);
        Settings = AdNetworkSettings.Default;
        if (settingsFolder != null)
        {
            var path = Path.Combine(settingsFolder, AdSettingsFile.NetworkFileName);
            try { Settings = AdSettingsFile.LoadNetwork(path); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                runtime.Log.Write($"Ad network settings not read, using the defaults: {e.Message}");
            }
        }
        _random = new Random(Settings.Seed);
    }

    public AdNetworkSettings Settings { get; private set; }

    /// <summary>Folder of the build's ad settings files; null when the defaults (or settings in memory) are used.</summary>
    public string? SettingsFolder { get; }

    /// <summary>The ad controller's settings once read, or handed in by a test.</summary>
    public AdControllerSettings? ControllerSettings { get; set; }

    /// <summary>Replaces the settings (tests script outcomes this way) and restarts the draws and scripts.</summary>
    public void Configure(AdNetworkSettings settings)
    {
        var problems = settings.Problems();
        if (problems.Count > 0) throw new ArgumentException(string.Join(" ", problems), nameof(settings));
        Settings = settings;
        _random = new Random(settings.Seed);
        _loadScriptAt.Clear();
        _showScriptAt.Clear();
    }

    // ---------------------------------------------------------------- configuration and start

    /// <summary>The configuration every later request is made under.</summary>
    public AdTargeting Targeting { get; private set; } = new();

    public void SetTargeting(AdTargeting targeting) => Targeting = targeting;

    /// <summary>Pause the app while it is in the background. Only phones of one make honour it; recorded here.</summary>
    public bool PauseAppOnBackground { get; set; }

    /// <summary>This device's identifier; test devices are served test ads.</summary>
    public string DeviceId { get; set; } = AdTargeting.SimulatorDeviceId;

    public bool ServesTestAds => Targeting.TestDeviceIds.Contains(DeviceId);

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> is delivered after the init latency.</summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        var status = new AdInitStatus(Enum.GetValues<AdFormat>());
        Schedule(Settings.InitLatencySeconds, () => IsInitialized = true, () => onComplete(status));
    }

    // ---------------------------------------------------------------- the screen

    /// <summary>Width of the screen in canvas units, for adaptive banners.</summary>
    public float ScreenWidth { get; set; } = UiControl.CanvasWidth;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Landscape;

    /// <summary>
    /// Full-screen ads and the inspector close themselves after <see cref="AdNetworkSettings.AutoCloseSeconds"/>.
    /// On by default, for headless runs and tests; a windowed host turns it off and closes them with its button.
    /// </summary>
    public bool AutoClose { get; set; } = true;

    /// <summary>The banner the host draws, if any (the newest one showing).</summary>
    public AdBanner? ShowingBanner
    {
        get
        {
            for (var i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].IsShowing) return _banners[i];
            return null;
        }
    }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? ShowingFullScreen { get; private set; }

    public bool InspectorOpen { get; private set; }

    /// <summary>App background and foreground notifications.</summary>
    public AppStateNotifier AppState { get; }

    /// <summary>Hands an action to the game's main thread; it runs at the start of the next frame.</summary>
    public void RunOnMainThread(Action action) => _runtime.MainThread.Enqueue(action);

    // ---------------------------------------------------------------- ads

    /// <summary>A banner view for a unit, anchored to an edge. It loads with <see cref="AdBanner.Load"/>.</summary>
    public AdBanner CreateBanner(string unitId, BannerSize size, BannerAnchor anchor)
    {
        var banner = new AdBanner(this, unitId ?? "", size, anchor, ServesTestAds);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// Asks for a full-screen ad. After the format's latency <paramref name="onLoaded"/> gets the ad,
    /// or an error, or neither.
    /// </summary>
    public void Load(AdFormat format, string unitId, AdQuery query, Action<FullScreenAd?, AdFailure?> onLoaded,
        ScreenOrientation? orientation = null)
    {
        if (format == AdFormat.Banner) throw new ArgumentException("Banners load through their banner view.", nameof(format));
        var settings = Settings.Formats.For(format);
        var (outcome, failure) = DrawLoad(format, unitId);
        var ad = outcome == AdLoadOutcome.Ad
            ? new FullScreenAd(this, format, unitId, ServesTestAds, orientation, settings)
            : null;
        Schedule(settings.LoadLatencySeconds, null, () => onLoaded(ad, failure));
    }

    /// <summary>How many load requests of a format were made in this run.</summary>
    public int LoadRequests(AdFormat format) => _loadRequests.GetValueOrDefault(format);

    // ---------------------------------------------------------------- ad inspector

    /// <summary>Opens the ad inspector; <paramref name="onClosed"/> hears when it closes, or why it did not open.</summary>
    public void OpenInspector(Action<AdFailure?> onClosed)
    {
        if (Settings.InspectorErrorMessage is { } message)
        {
            var failure = new AdFailure(AdFailure.InternalError, message);
            Notify(() => onClosed(failure));
            return;
        }
        if (InspectorOpen)
        {
            var failure = new AdFailure(AdFailure.InvalidRequest, "The ad inspector is already open.");
            Notify(() => onClosed(failure));
            return;
        }
        InspectorOpen = true;
        _inspectorOpenedAt = Now;
        _inspectorClosed = onClosed;
    }

    /// <summary>The inspector's close button.</summary>
    public bool CloseInspector()
    {
        if (!InspectorOpen) return false;
        InspectorOpen = false;
        var handler = _inspectorClosed;
        _inspectorClosed = null;
        if (handler != null) Notify(() => handler(null));
        return true;
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>Raised on the delivering thread after each batch of callbacks has been delivered.</summary>
    public event Action? Delivered;

    /// <summary>Callbacks scheduled or on their way, not yet delivered.</summary>
    public int PendingDeliveries
    {
        get { lock (_gate) return _scheduled.Count + Volatile.Read(ref _inFlight); }
    }

    internal double Now => _runtime.Clock.Time;

    /// <summary>Runs once a frame on the main thread: due state changes, then their callbacks.</summary>
    internal void Advance()
    {
        ShowingFullScreen?.Tick(Now);
        if (InspectorOpen && AutoClose && Now - _inspectorOpenedAt + 1e-6 >= Settings.AutoCloseSeconds) CloseInspector();

        List<Delivery>? due = null;
        lock (_gate)
        {
            var now = Now + 1e-6;
            var kept = 0;
            for (var i = 0; i < _scheduled.Count; i++)
            {
                var d = _scheduled[i];
                if (d.At > now) _scheduled[kept++] = d;
                else (due ??= new List<Delivery>()).Add(d);
            }
            if (due == null) return;
            _scheduled.RemoveRange(kept, _scheduled.Count - kept);
        }
        Dispatch(due);
    }

    // Kept apart from Advance so that an idle frame allocates nothing (no closure is made for it).
    private void Dispatch(List<Delivery> due)
    {
        Interlocked.Increment(ref _batches);
        due.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Sequence.CompareTo(b.Sequence));
        foreach (var d in due) d.OnMain?.Invoke();
        if (!Settings.DeliverOnWorkerThread) { Deliver(due, onWorker: false); return; }
        Interlocked.Increment(ref _inFlight);
        // A thread of its own rather than the pool's: a busy pool must not stall the frame that waits.
        _worker = _worker.ContinueWith(_ => Deliver(due, onWorker: true),
            CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        // Once a worker is late, later batches queue behind it without holding up more frames.
        if (_worker.Wait(_workerLate ? TimeSpan.Zero : WorkerWaitLimit)) { _workerLate = false; return; }
        if (_workerLate) return;
        _workerLate = true;
        _runtime.Log.Write($"The ad network's worker has not answered in {WorkerWaitLimit.TotalSeconds:0.###} s; " +
            "the game goes on without waiting for it, so this run may not repeat exactly.");
    }

    private void Deliver(List<Delivery> batch, bool onWorker)
    {
        foreach (var d in batch)
        {
            if (d.Notify == null) continue;
            try { d.Notify(); }
            catch (Exception e) { _runtime.Log.Write($"error in ad callback: {e.GetType().Name}: {e.Message}"); }
        }
        if (onWorker) Interlocked.Decrement(ref _inFlight);
        try { Delivered?.Invoke(); }
        catch (Exception e) { _runtime.Log.Write($"error in ad callback: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Schedules a state change (main thread) and the callback that reports it, after a delay in game seconds.</summary>
    internal void Schedule(float delaySeconds, Action? onMain, Action? notify)
    {
        lock (_gate)
            _scheduled.Add(new Delivery(Now + Math.Max(0, delaySeconds), _sequence++, onMain, notify));
    }

    /// <summary>
    /// How much the network has done so far: every request, answer and ad event it scheduled, and every
    /// batch it delivered. A count for measurements, which tell the frames the network worked in.
    /// </summary>
    public long Activity => Interlocked.Read(ref _sequence) + Interlocked.Read(ref _batches);

    private long _batches;

    /// <summary>A callback due at the next frame.</summary>
    internal void Notify(Action notify) => Schedule(0, null, notify);

    internal (AdLoadOutcome Outcome, AdFailure? Failure) DrawLoad(AdFormat format, string unitId)
    {
        _loadRequests[format] = _loadRequests.GetValueOrDefault(format) + 1;
        var settings = Settings.Formats.For(format);
        var outcome = Draw(format, _loadScriptAt, settings.LoadScript, () =>
            _random.NextDouble() < settings.FillRate ? AdLoadOutcome.Ad : settings.Unfilled);
        if (string.IsNullOrWhiteSpace(unitId))
            return (AdLoadOutcome.Error, new AdFailure(AdFailure.InvalidRequest, "The ad unit identifier is empty."));
        return outcome switch
        {
            AdLoadOutcome.Error => (outcome, new AdFailure(AdFailure.NoFill, settings.LoadErrorMessage)),
            _ => (outcome, null),
        };
    }

    internal AdShowOutcome DrawShow(AdFormat format)
    {
        var settings = Settings.Formats.For(format);
        return Draw(format, _showScriptAt, settings.ShowScript, () =>
            _random.NextDouble() < settings.ShowFailRate ? AdShowOutcome.Error : AdShowOutcome.Shown);
    }

    private static T Draw<T>(AdFormat format, Dictionary<AdFormat, int> positions, IReadOnlyList<T> script, Func<T> otherwise)
    {
        var at = positions.GetValueOrDefault(format);
        if (at < script.Count)
        {
            positions[format] = at + 1;
            return script[at];
        }
        return otherwise();
    }

    internal void BeginShowing(FullScreenAd ad) => ShowingFullScreen = ad;

    internal void EndShowing(FullScreenAd ad)
    {
        if (ShowingFullScreen == ad) ShowingFullScreen = null;
    }

    internal void Forget(AdBanner banner) => _banners.Remove(banner);

    private sealed record Delivery(double At, long Sequence, Action? OnMain, Action? Notify);
}
