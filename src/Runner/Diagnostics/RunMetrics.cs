using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Runner.Diagnostics;

/// <summary>
/// Figures of one run for the benchmark harness, written as one JSON object when the run ends: the
/// first frame's time and the memory peak then, each scene switch's cost, the bytes allocated in
/// steady frames, the longest frame, the first tap of each scene. Only on when CUDDLE_METRICS names
/// a file (and CUDDLE_METRICS_SWITCH may name a scene to switch to after a second, or several, comma
/// separated, one every three seconds from then: a tour of the scenes); the game itself never reads them.
/// Over a run of more than four seconds it also gives the process's CPU time per second from the
/// third second on (every thread: the software renderer's too) and the 99th percentile of the time
/// between steady frames.
/// CUDDLE_METRICS_FRAMES=FILE lists every frame that allocated, one line each: frame, scene, bytes,
/// whether it counted as steady, and the trace events of that frame (sequences started, sounds, logs),
/// which is usually enough to tell which code allocated.
/// </summary>
public sealed class RunMetrics
{
    // The frame of a switch and the next few (new art, first sounds) are not steady frames.
    private const int SettleFrames = 3;

    private readonly string _file;
    private readonly GameRuntime _runtime;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<string> _switches = new();
    private readonly List<string> _taps = new();
    private readonly HashSet<string> _tapped = new(StringComparer.Ordinal);
    private string _scene = "";
    private long _frameAlloc;
    private double _frameWall, _frameCpu;
    private int _settle = SettleFrames;
    private long _steadyFrames, _steadyAllocFrames, _steadyBytes, _steadyMaxBytes;
    private double _worstFrameMs;
    private string _worstFrameScene = "";
    private double _firstFrameMs = -1, _firstFrameHwm;
    private bool _written;
    // Where a run's time goes: process start to its first frame, and the frames from there to the end.
    private double _loopStartMs = -1, _startMs = -1, _loopStartCpuMs;

    private readonly string[] _switchTo;
    private int _switched;
    // From the third second on: the process's CPU time and the wall clock then, and the steady frames' intervals.
    private const long PlayFrom = 180;
    private double _playCpuFrom = -1, _playWallFrom;
    private readonly float[] _intervals = new float[18000];
    private int _intervalCount;
    private double _lastEndWall = -1;
    private readonly TextWriter? _frameLog;
    // The trace events of the frame being measured, for the frame log; filled without allocating once grown.
    private readonly List<TraceEvent> _frameEvents = new(64);
    // The frame marks' event source: making one is a few milliseconds of reflection and set-up, done on a
    // worker while the first scene loads; the first frame waits for it, so every frame is marked.
    private readonly Task<FrameEvents> _eventsReady = Task.Run(() => FrameEvents.Log);
    private FrameEvents? _events;

    private RunMetrics(string file, GameRuntime runtime)
    {
        _file = file;
        _runtime = runtime;
        // The harness times a switch into a scene (its build and art) by asking for it once the first scene settled.
        _switchTo = Environment.GetEnvironmentVariable("CUDDLE_METRICS_SWITCH") is { Length: > 0 } s ? s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];
        if (Environment.GetEnvironmentVariable("CUDDLE_METRICS_FRAMES") is { Length: > 0 } frames)
        {
            try
            {
                _frameLog = new StreamWriter(frames, append: false);
                runtime.Trace.Written += e =>
                {
                    if (Environment.CurrentManagedThreadId == runtime.MainThread.MainThreadId) _frameEvents.Add(e);
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"metrics: {e.Message}"); }
        }
    }

    public static RunMetrics? FromEnvironment(GameRuntime runtime) =>
        Environment.GetEnvironmentVariable("CUDDLE_METRICS") is { Length: > 0 } f ? new RunMetrics(f, runtime) : null;

    /// <summary>
    /// Frames follow one another with nothing between them (headless): a frame's CPU time starts where
    /// the last one's ended, which saves a clock read (a system call) a frame. A window waits between
    /// frames, so there each frame reads its own start.
    /// </summary>
    public bool BackToBack { get; set; }

    private double _lastEndCpu = -1;

    /// <summary>Before a frame's work (input, the game's step, art for a new scene).</summary>
    public void BeginFrame()
    {
        if (_loopStartMs < 0)
        {
            _loopStartMs = _wall.Elapsed.TotalMilliseconds;
            _loopStartCpuMs = ThreadCpuMs();
            _startMs = SinceProcessStartMs();
        }
        var events = _events ??= _eventsReady.GetAwaiter().GetResult();
        // At the first frame from the 60th on: a window that falls behind runs several steps before it
        // draws, and only the first of them opens a frame here, so the 60th itself may never be seen.
        if (_switched < _switchTo.Length && _runtime.Clock.Frame >= 60 + 180 * _switched)
            _runtime.Scenes.Load(_switchTo[_switched++]);
        if (_playCpuFrom < 0 && _runtime.Clock.Frame >= PlayFrom)
        {
            _playCpuFrom = ProcessCpuMs();
            _playWallFrom = _wall.Elapsed.TotalMilliseconds;
        }
        _frameEvents.Clear();
        if (events.IsEnabled()) events.FrameBegin(_runtime.Clock.Frame + 1);
        _frameAlloc = GC.GetAllocatedBytesForCurrentThread();
        _frameWall = _wall.Elapsed.TotalMilliseconds;
        _frameCpu = BackToBack && _lastEndCpu >= 0 ? _lastEndCpu : ThreadCpuMs();
    }

    private double _carriedMs, _carriedCpu;
    private long _carriedBytes;

    /// <summary>
    /// A frame that is not drawn yet goes on in the next one (a window draws a new scene only after its
    /// first step): its work so far is carried into the next frame's figures, the wait between them not.
    /// </summary>
    public void CarryFrame()
    {
        _carriedBytes += GC.GetAllocatedBytesForCurrentThread() - _frameAlloc;
        _carriedMs += _wall.Elapsed.TotalMilliseconds - _frameWall;
        _carriedCpu += ThreadCpuMs() - _frameCpu;
    }

    /// <summary>After the frame's work; a windowed run calls it after drawing.</summary>
    public void EndFrame()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameAlloc + _carriedBytes;
        var ms = _wall.Elapsed.TotalMilliseconds - _frameWall + _carriedMs;
        _lastEndCpu = ThreadCpuMs();
        var cpu = _lastEndCpu - _frameCpu + _carriedCpu;
        _carriedBytes = 0;
        _carriedMs = _carriedCpu = 0;
        var scene = _runtime.Scenes.ActiveName;
        var pressed = _runtime.Input.PointerWentDown;
        if (_frameLog != null && bytes > 0) LogFrame(scene, bytes, steady: _settle == 0 && scene == _scene);
        if (_events is { } events && events.IsEnabled()) events.FrameEnd(_runtime.Clock.Frame, bytes, _settle == 0 && scene == _scene ? 1 : 0);
        if (!ReferenceEquals(scene, _scene) && scene != _scene)
        {
            _switches.Add($"{{\"scene\":{Quote(scene)},\"ms\":{N(ms)},\"cpuMs\":{N(cpu)},\"bytes\":{bytes}," +
                          $"\"buildMs\":{N(_runtime.Scenes.LastBuildTime.TotalMilliseconds)},\"wakeMs\":{N(_runtime.Scenes.LastWakeTime.TotalMilliseconds)}}}");
            _scene = scene;
            _settle = SettleFrames;
            return;
        }
        if (pressed && _tapped.Add(scene)) _taps.Add($"{{\"scene\":{Quote(scene)},\"ms\":{N(ms)},\"cpuMs\":{N(cpu)},\"bytes\":{bytes}}}");
        var end = _wall.Elapsed.TotalMilliseconds;
        var interval = _lastEndWall < 0 ? -1 : end - _lastEndWall;
        _lastEndWall = end;
        if (_settle > 0) { _settle--; return; }
        if (interval >= 0 && _intervalCount < _intervals.Length) _intervals[_intervalCount++] = (float)interval;
        _steadyFrames++;
        _steadyBytes += bytes;
        if (bytes > 0) _steadyAllocFrames++;
        _steadyMaxBytes = Math.Max(_steadyMaxBytes, bytes);
        if (ms > _worstFrameMs) { _worstFrameMs = ms; _worstFrameScene = scene; }
    }

    private void LogFrame(string scene, long bytes, bool steady)
    {
        var w = _frameLog!;
        w.Write(_runtime.Clock.Frame.ToString(CultureInfo.InvariantCulture));
        w.Write(' ');
        w.Write(scene);
        w.Write(' ');
        w.Write(bytes.ToString(CultureInfo.InvariantCulture));
        w.Write(steady ? " steady" : " settling");
        foreach (var e in _frameEvents)
        {
            w.Write(" | ");
            w.Write(e.Kind);
            w.Write(' ');
            w.Write(e.Name ?? e.Text ?? e.Key);
        }
        w.WriteLine();
    }

    /// <summary>The first frame is on screen.</summary>
    public void FirstFrame()
    {
        if (_firstFrameMs >= 0) return;
        _firstFrameMs = SinceProcessStartMs();
        _firstFrameHwm = PeakMiB();
        NoteCommitted();
    }

    private long _gcPeakCommitted;

    /// <summary>The managed heap's committed bytes at this moment, kept when it is the most so far.</summary>
    public void NoteCommitted() => _gcPeakCommitted = Math.Max(_gcPeakCommitted, GC.GetGCMemoryInfo().TotalCommittedBytes);

    public void Write()
    {
        if (_written) return;
        _written = true;
        try { _frameLog?.Dispose(); }
        catch (IOException e) { Console.Error.WriteLine($"metrics: {e.Message}"); }
        NoteCommitted();
        var loopMs = _loopStartMs < 0 ? 0 : _wall.Elapsed.TotalMilliseconds - _loopStartMs;
        // The main thread's own CPU time over the frames: steadier than wall time on a busy machine.
        var loopCpuMs = _loopStartMs < 0 ? 0 : ThreadCpuMs() - _loopStartCpuMs;
        var playCpu = _playCpuFrom < 0 ? 0 : (ProcessCpuMs() - _playCpuFrom) / Math.Max(1, _wall.Elapsed.TotalMilliseconds - _playWallFrom);
        var json = "{" +
                   $"\"startMs\":{N(_startMs)},\"loopMs\":{N(loopMs)},\"loopCpuMs\":{N(loopCpuMs)}," +
                   $"\"firstFrameMs\":{N(_firstFrameMs)},\"firstFrameHwmMiB\":{N(_firstFrameHwm)},\"hwmMiB\":{N(PeakMiB())}," +
                   $"\"gameSeconds\":{N(_runtime.Clock.Time)},\"frames\":{_runtime.Clock.Frame}," +
                   $"\"steadyFrames\":{_steadyFrames},\"steadyBytes\":{_steadyBytes},\"steadyAllocFrames\":{_steadyAllocFrames},\"steadyMaxBytes\":{_steadyMaxBytes}," +
                   $"\"worstFrameMs\":{N(_worstFrameMs)},\"worstFrameScene\":{Quote(_worstFrameScene)}," +
                   $"\"gcCount\":[{GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)}]," +
                   // How much of the peak is the managed heap (the rest is native: textures, libraries, sound).
                   $"\"gcPeakCommittedMiB\":{N(_gcPeakCommitted / 1048576.0)},\"gcHeapMiB\":{N(GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0)}," +
                   $"\"playCoresUsed\":{N(playCpu)},\"frameIntervalP99Ms\":{N(IntervalP99())}," +
                   $"\"switches\":[{string.Join(",", _switches)}],\"firstTaps\":[{string.Join(",", _taps)}]}}";
        try { File.WriteAllText(_file, json + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"metrics: {e.Message}"); }
    }

    private double IntervalP99()
    {
        if (_intervalCount == 0) return 0;
        var sorted = _intervals.AsSpan(0, _intervalCount).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }

    private static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // By hand: the serialiser's first use costs tens of milliseconds, which the first frame (a switch
    // into the first scene) would carry.
    private static string Quote(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    private static double PeakMiB()
    {
        if (!OperatingSystem.IsLinux()) return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    /// <summary>
    /// Milliseconds since the process started, to the kernel's clock tick (10 ms, as the process
    /// class has it). On Linux read straight from /proc: the process class, the local time zone and
    /// their assemblies would otherwise load at the first frame for this one figure.
    /// </summary>
    private static double SinceProcessStartMs()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // The command name (field 2) may hold spaces and brackets: the fields are counted after its last ')'.
                var stat = File.ReadAllText("/proc/self/stat");
                var rest = stat.AsSpan(stat.LastIndexOf(')') + 2);
                // Field 22, the start time in clock ticks since boot, is the 20th after the name.
                for (var i = 0; i < 19; i++) rest = rest[(rest.IndexOf(' ') + 1)..];
                var end = rest.IndexOf(' ');
                var ticks = long.Parse(end < 0 ? rest : rest[..end], NumberStyles.Integer, CultureInfo.InvariantCulture);
                var perSecond = SysConf(2); // _SC_CLK_TCK
                if (perSecond > 0 && ClockGetTime(7, out var now) == 0) // CLOCK_BOOTTIME, the clock the start time counts on
                    return now.Seconds * 1000.0 + now.Nanoseconds / 1e6 - ticks * 1000.0 / perSecond;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentOutOfRangeException) { }
        }
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double ProcessCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        ClockGetTime(2, out var t); // CLOCK_PROCESS_CPUTIME_ID: every thread of the process
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        ClockGetTime(3, out var t); // CLOCK_THREAD_CPUTIME_ID
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
