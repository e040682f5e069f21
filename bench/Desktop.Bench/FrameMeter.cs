/*
 * Turns running totals into per-frame figures for one benchmark run. AfterFrame is called after
 * each draw; it reads the CPU clocks, the wall clock and the allocation counter, and stores how
 * far each moved since the call before. The first warmup calls only set the baselines. Once Done
 * is true every slot is filled, and Report (a text line) or Json (for the table) sums up the
 * arrays.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CuddleClinic.Desktop.Bench;

/// <summary>
/// Per-frame figures taken after each drawn frame: process CPU time (the software renderer's threads
/// count too), bytes allocated on the main thread, and the time of the first frame.
/// </summary>
internal sealed class FrameMeter(int warmup, int measured)
{
    private readonly double[] _cpu = new double[measured];
    private readonly long[] _alloc = new long[measured];
    private readonly double[] _main = new double[measured];
    private readonly double[] _wall = new double[measured];
    private double _lastMain;
    private double _lastWall;
    private int _frame;
    private double _lastCpu;
    private long _lastAlloc;

    public double FirstFrameMs { get; private set; }
    public double FirstFrameHwmMiB { get; private set; }

    /// <summary>The figures the table harness reads, in the game's own metrics format.</summary>
    public string Json() => System.FormattableString.Invariant(
        $"{{\"firstFrameMs\":{FirstFrameMs:0.###},\"firstFrameHwmMiB\":{FirstFrameHwmMiB:0.###},\"hwmMiB\":{PeakMemoryMb():0.###},\"playCoresUsed\":{_cpu.Sum() / Math.Max(1, _wall.Sum()):0.###},\"frameIntervalP99Ms\":{P99(_wall):0.###}}}");

    public bool Done => _frame >= warmup + measured;

    /// <summary>
    /// Must run on the game's main thread: the thread CPU clock and the allocation counter both
    /// read the calling thread.
    /// </summary>
    public void AfterFrame()
    {
        if (_frame == 0)
        {
            // Counted from the start time the system keeps for the process, so loading the runtime
            // is included.
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            FirstFrameHwmMiB = PeakMemoryMb();
        }
        var cpu = ProcessCpuMs();
        var main = CpuMs(3); // CLOCK_THREAD_CPUTIME_ID: the game's own thread
        var wall = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        // With warmup 120 and measured 600, calls 0 to 119 give a negative index, call 120 fills
        // slot 0 and call 719 slot 599. Warmup must be at least 1, or slot 0 has no baseline.
        var i = _frame - warmup;
        if (i >= 0 && i < measured)
        {
            _cpu[i] = cpu - _lastCpu;
            _alloc[i] = alloc - _lastAlloc;
            _main[i] = main - _lastMain;
            _wall[i] = wall - _lastWall;
        }
        _lastMain = main;
        _lastWall = wall;
        _lastCpu = cpu;
        _lastAlloc = alloc;
        _frame++;
    }

    public string Report(string name)
    {
        var allocMean = _alloc.Average();
        var zeroFrames = _alloc.Count(a => a == 0);
        return $"{name}\tfirst frame {FirstFrameMs:F0} ms\tVmHWM {PeakMemoryMb():F0} MB\tprocess cpu/frame mean {_cpu.Average():F2} ms p99 {P99(_cpu):F2} ms" +
               $"\tmain thread cpu/frame mean {_main.Average():F2} ms p99 {P99(_main):F2} ms\twall/frame mean {_wall.Average():F2} ms" +
               $"\talloc/frame mean {allocMean:F0} B ({zeroFrames}/{measured} frames 0 B)";
    }

    /// <summary>
    /// Nearest rank on a sorted copy: 600 values give index 593, the 594th smallest. Needs at least
    /// one value.
    /// </summary>
    private static double P99(double[] v)
    {
        var sorted = (double[])v.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }

    /// <summary>
    /// The kernel's figure is in kB, so 204800 becomes 200; without a VmHWM line the result is 0.
    /// </summary>
    private static double PeakMemoryMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double ProcessCpuMs() => CpuMs(2); // CLOCK_PROCESS_CPUTIME_ID

    private static double CpuMs(int clock)
    {
        ClockGetTime(clock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
