using CuddleClinic.Platform.Application;
using CuddleClinic.Platform.Storage;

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
    // What the network needs of the game it runs in: its clock, its log and its main thread's queue.
    private readonly Func<double> _now;
    private readonly Action<string> _log;
    private readonly Action<Action> _onMainThread;
    private readonly object _gate = new();
    // Room for a session's worth of requests, answers and events, so that none grows a list in play.
    private readonly List<Delivery> _scheduled = new(32);
    private readonly List<AdBanner> _banners = new(4);
    private static readonly int FormatCount = Enum.GetValues<AdFormat>().Length;
    private readonly int[] _loadScriptAt = new int[FormatCount];
    private readonly int[] _showScriptAt = new int[FormatCount];
    private readonly int[] _loadRequests = new int[FormatCount];
    private readonly AdFailure[] _noFill = new AdFailure[FormatCount];
    private readonly AdFailure[] _showFailed = new AdFailure[FormatCount];
    private readonly Stack<LoadAnswer> _spareAnswers = new(4);
    private readonly Stack<BannerAnswer> _spareBannerAnswers = new(2);
    private Random _random;
    // The batch handed to the delivery thread; made anew only while an earlier one is still out (a late worker).
    private DeliveryBatch _batch;
    private bool _workerLate;
    private int _inFlight;
    private long _sequence;
    private Action<AdFailure?>? _inspectorClosed;
    private double _inspectorOpenedAt;

    /// <summary>How long (wall clock) the frame loop waits for a worker to deliver a batch of answers.</summary>
    public TimeSpan WorkerWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    internal AdNetwork(AppServices app, Func<double> now, Action<string> log, Action<Action> onMainThread, string? settingsFolder)
    {
        _now = now;
        _log = log;
        _onMainThread = onMainThread;
        SettingsFolder = settingsFolder;
        AppState = new AppStateNotifier(app);
        Settings = AdNetworkSettings.Default;
        if (settingsFolder != null)
        {
            var path = Path.Combine(settingsFolder, AdSettingsFile.NetworkFileName);
            try { Settings = AdSettingsFile.LoadNetwork(path); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                log($"Ad network settings not read, using the defaults: {e.Message}");
            }
        }
        _random = new Random(Settings.Seed);
        _batch = new DeliveryBatch(this);
        MakeFailures();
        // A run's first requests (a banner and a full-screen ad) find their answers, and the banner
        // its view, ready.
        for (var i = 0; i < 4; i++) _spareAnswers.Push(new LoadAnswer(this));
        for (var i = 0; i < 2; i++) _spareBannerAnswers.Push(new BannerAnswer(this));
        _spareBanner = new AdBanner(this);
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
        Array.Clear(_loadScriptAt);
        Array.Clear(_showScriptAt);
        MakeFailures();
    }

    // The errors the settings can give are made once, with the settings, not at each answer.
    private void MakeFailures()
    {
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var settings = Settings.Formats.For(format);
            _noFill[(int)format] = new AdFailure(AdFailure.NoFill, settings.LoadErrorMessage);
            _showFailed[(int)format] = new AdFailure(AdFailure.ShowFailed, settings.ShowErrorMessage);
        }
    }

    internal AdFailure ShowFailure(AdFormat format) => _showFailed[(int)format];

    internal AdFailure NoFill(AdFormat format) => _noFill[(int)format];

    // ---------------------------------------------------------------- configuration and start

    /// <summary>The configuration every later request is made under.</summary>
    public AdTargeting Targeting { get; private set; } = new();

    public void SetTargeting(AdTargeting targeting)
    {
        Targeting = targeting;
        _servesTestAds = null;
    }

    /// <summary>Pause the app while it is in the background. Only phones of one make honour it; recorded here.</summary>
    public bool PauseAppOnBackground { get; set; }

    /// <summary>This device's identifier; test devices are served test ads.</summary>
    public string DeviceId
    {
        get => _deviceId;
        set
        {
            _deviceId = value;
            _servesTestAds = null;
        }
    }

    private string _deviceId = AdTargeting.SimulatorDeviceId;
    private bool? _servesTestAds;

    public bool ServesTestAds => _servesTestAds ??= Targeting.TestDeviceIds.Contains(DeviceId);

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> is delivered after the init latency.</summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        var status = new AdInitStatus(Enum.GetValues<AdFormat>());
        Schedule(Settings.InitLatencySeconds, () => IsInitialized = true, () => onComplete(status));
    }

    // ---------------------------------------------------------------- the screen

    /// <summary>Width of the screen in canvas units, for adaptive banners.</summary>
    public float ScreenWidth { get; set; } = CanvasWidth;

    /// <summary>The game's UI canvas width, the screen an ad is laid out on until the game says otherwise.</summary>
    internal const float CanvasWidth = 1920f;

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
    public void RunOnMainThread(Action action) => _onMainThread(action);

    // ---------------------------------------------------------------- ads

    private AdBanner? _spareBanner;

    /// <summary>A banner view for a unit, anchored to an edge. It loads with <see cref="AdBanner.Load"/>.</summary>
    public AdBanner CreateBanner(string unitId, BannerSize size, BannerAnchor anchor)
    {
        var banner = _spareBanner ?? new AdBanner(this);
        _spareBanner = null;
        banner.Open(unitId ?? "", size, anchor, ServesTestAds);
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
        LoadAnswer answer;
        lock (_gate) answer = _spareAnswers.Count > 0 ? _spareAnswers.Pop() : new LoadAnswer(this);
        answer.Set(format, unitId, ServesTestAds, orientation, settings, outcome == AdLoadOutcome.Ad, failure, onLoaded);
        Schedule(settings.LoadLatencySeconds, null, answer.Deliver);
    }

    /// <summary>How many load requests of a format were made in this run.</summary>
    public int LoadRequests(AdFormat format) => _loadRequests[(int)format];

    /// <summary>
    /// The answer to one full-screen load, kept for the next request once delivered. The ad itself is
    /// made as the answer arrives, on the delivering thread, as a network's would be.
    /// </summary>
    private sealed class LoadAnswer
    {
        private readonly AdNetwork _network;
        private AdFormat _format;
        private string _unitId = "";
        private bool _isTestAd;
        private ScreenOrientation? _orientation;
        private AdFormatSettings _settings = null!;
        private bool _filled;
        private AdFailure? _failure;
        private Action<FullScreenAd?, AdFailure?>? _onLoaded;

        public LoadAnswer(AdNetwork network)
        {
            _network = network;
            Deliver = Run;
        }

        public Action Deliver { get; }

        public void Set(AdFormat format, string unitId, bool isTestAd, ScreenOrientation? orientation,
            AdFormatSettings settings, bool filled, AdFailure? failure, Action<FullScreenAd?, AdFailure?> onLoaded)
        {
            _format = format;
            _unitId = unitId;
            _isTestAd = isTestAd;
            _orientation = orientation;
            _settings = settings;
            _filled = filled;
            _failure = failure;
            _onLoaded = onLoaded;
        }

        private void Run()
        {
            var onLoaded = _onLoaded!;
            var ad = _filled ? new FullScreenAd(_network, _format, _unitId, _isTestAd, _orientation, _settings) : null;
            var failure = _failure;
            _onLoaded = null;
            _failure = null;
            lock (_network._gate) _network._spareAnswers.Push(this);
            onLoaded(ad, failure);
        }
    }

    internal BannerAnswer BannerAnswerFor(AdBanner banner)
    {
        BannerAnswer answer;
        lock (_gate) answer = _spareBannerAnswers.Count > 0 ? _spareBannerAnswers.Pop() : new BannerAnswer(this);
        answer.Banner = banner;
        return answer;
    }

    internal void Return(BannerAnswer answer)
    {
        lock (_gate) _spareBannerAnswers.Push(answer);
    }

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

    internal double Now => _now();

    /// <summary>Runs once a frame on the main thread: due state changes, then their callbacks.</summary>
    internal void Advance()
    {
        ShowingFullScreen?.Tick(Now);
        if (InspectorOpen && AutoClose && Now - _inspectorOpenedAt + 1e-6 >= Settings.AutoCloseSeconds) CloseInspector();

        var due = _batch.Items;
        var late = _batch.InFlight;
        lock (_gate)
        {
            var now = Now + 1e-6;
            var first = -1;
            for (var i = 0; i < _scheduled.Count; i++)
                if (_scheduled[i].At <= now) { first = i; break; }
            if (first < 0) return;
            // The batch still out with a late worker keeps its list; this one gets its own.
            if (late) due = new List<Delivery>();
            var kept = first;
            for (var i = first; i < _scheduled.Count; i++)
            {
                var d = _scheduled[i];
                if (d.At > now) _scheduled[kept++] = d;
                else due.Add(d);
            }
            _scheduled.RemoveRange(kept, _scheduled.Count - kept);
        }
        Dispatch(late ? new DeliveryBatch(this, due) : _batch);
    }

    private void Dispatch(DeliveryBatch batch)
    {
        Interlocked.Increment(ref _batches);
        var due = batch.Items;
        SortByCause(due);
        for (var i = 0; i < due.Count; i++) due[i].OnMain?.Invoke();
        if (!Settings.DeliverOnWorkerThread)
        {
            Deliver(due, onWorker: false);
            due.Clear();
            return;
        }
        Interlocked.Increment(ref _inFlight);
        batch.InFlight = true;
        DeliveryThread.Post(batch);
        // Once a worker is late, later batches queue behind it without holding up more frames.
        if (batch.WaitDelivered(_workerLate ? TimeSpan.Zero : WorkerWaitLimit)) { _workerLate = false; return; }
        if (_workerLate) return;
        _workerLate = true;
        _log($"The ad network's worker has not answered in {WorkerWaitLimit.TotalSeconds:0.###} s; " +
            "the game goes on without waiting for it, so this run may not repeat exactly.");
    }

    // By due time, then in the order they were asked for. A batch holds a handful: an insertion sort
    // keeps it in place without a comparer.
    private static void SortByCause(List<Delivery> due)
    {
        for (var i = 1; i < due.Count; i++)
        {
            var d = due[i];
            var j = i - 1;
            while (j >= 0 && (due[j].At > d.At || (due[j].At == d.At && due[j].Sequence > d.Sequence)))
            {
                due[j + 1] = due[j];
                j--;
            }
            due[j + 1] = d;
        }
    }

    private void Deliver(List<Delivery> batch, bool onWorker)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            var notify = batch[i].Notify;
            if (notify == null) continue;
            try { notify(); }
            catch (Exception e) { _log($"error in ad callback: {e.GetType().Name}: {e.Message}"); }
        }
        if (onWorker) Interlocked.Decrement(ref _inFlight);
        try { Delivered?.Invoke(); }
        catch (Exception e) { _log($"error in ad callback: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>One frame's answers on their way to the delivery thread, and whether they have arrived.</summary>
    private sealed class DeliveryBatch(AdNetwork network, List<Delivery> items)
    {
        public DeliveryBatch(AdNetwork network) : this(network, new List<Delivery>(16)) { }

        public AdNetwork Network { get; } = network;
        public List<Delivery> Items { get; } = items;

        private volatile bool _inFlight;

        // Set by the main thread as it hands the batch over, cleared by the delivery thread under the batch's lock.
        public bool InFlight { get => _inFlight; set => _inFlight = value; }

        /// <summary>On the delivery thread: the callbacks, then the news that they are done.</summary>
        public void Run()
        {
            try { Network.Deliver(Items, onWorker: true); }
            finally
            {
                Items.Clear();
                lock (this)
                {
                    InFlight = false;
                    Monitor.PulseAll(this);
                }
            }
        }

        public bool WaitDelivered(TimeSpan limit)
        {
            var until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
            lock (this)
            {
                while (InFlight)
                {
                    var left = until - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(this, (int)Math.Min(left, int.MaxValue))) return !InFlight;
                }
                return true;
            }
        }
    }

    /// <summary>
    /// The one thread that delivers every network's answers, batch after batch in the order they were
    /// handed over; one for the process, started with the class, so no batch makes a thread.
    /// </summary>
    private static readonly WorkerThread<DeliveryBatch> DeliveryThread = new("ad network delivery", b => b.Run(), 256 * 1024);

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
        _loadRequests[(int)format]++;
        var settings = Settings.Formats.For(format);
        var outcome = TryScripted(format, _loadScriptAt, settings.LoadScript, out var scripted)
            ? scripted
            : _random.NextDouble() < settings.FillRate ? AdLoadOutcome.Ad : settings.Unfilled;
        if (string.IsNullOrWhiteSpace(unitId)) return (AdLoadOutcome.Error, EmptyUnit);
        return outcome switch
        {
            AdLoadOutcome.Error => (outcome, NoFill(format)),
            _ => (outcome, null),
        };
    }

    private static readonly AdFailure EmptyUnit = new(AdFailure.InvalidRequest, "The ad unit identifier is empty.");

    internal AdShowOutcome DrawShow(AdFormat format)
    {
        var settings = Settings.Formats.For(format);
        if (TryScripted(format, _showScriptAt, settings.ShowScript, out var scripted)) return scripted;
        return _random.NextDouble() < settings.ShowFailRate ? AdShowOutcome.Error : AdShowOutcome.Shown;
    }

    // The next scripted answer of a format, while its script lasts; after it the draws decide.
    private static bool TryScripted<T>(AdFormat format, int[] positions, IReadOnlyList<T> script, out T answer)
    {
        var at = positions[(int)format];
        if (at < script.Count)
        {
            positions[(int)format] = at + 1;
            answer = script[at];
            return true;
        }
        answer = default!;
        return false;
    }

    internal void BeginShowing(FullScreenAd ad) => ShowingFullScreen = ad;

    internal void EndShowing(FullScreenAd ad)
    {
        if (ShowingFullScreen == ad) ShowingFullScreen = null;
    }

    internal void Forget(AdBanner banner) => _banners.Remove(banner);

    private readonly record struct Delivery(double At, long Sequence, Action? OnMain, Action? Notify);
}
