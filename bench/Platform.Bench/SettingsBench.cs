using System.Diagnostics;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Bench;

/// <summary>
/// What a coin award costs the main thread: the time inside SetInt with the store on disk (the write
/// itself happens off the frame), worst and typical, and how long the writes take to land.
/// </summary>
public static class SettingsBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("cuddle-bench-settings-").FullName;
        try
        {
            var store = new SettingsStore(dir);
            for (var i = 0; i < 20; i++) store.SetInt("TotalCoins", i); // warm up
            store.Flush();
            var samples = new List<double>();
            var total = Stopwatch.StartNew();
            for (var i = 0; i < 500; i++)
            {
                var t = Stopwatch.GetTimestamp();
                store.SetInt("TotalCoins", 100 + i);
                samples.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                // A coin award comes every few frames at most; let the writer keep up as it would.
                if (i % 5 == 0) Thread.Sleep(16);
            }
            var land = Stopwatch.StartNew();
            store.Flush();
            land.Stop();
            samples.Sort();
            Console.WriteLine($"settings: SetInt on the main thread median {samples[samples.Count / 2] * 1000:0} µs, " +
                              $"p99 {samples[(int)(samples.Count * 0.99)] * 1000:0} µs, worst {samples[^1]:0.00} ms over {samples.Count} awards; " +
                              $"last write landed {land.Elapsed.TotalMilliseconds:0.0} ms after the last award ({total.Elapsed.TotalSeconds:0.0} s in all)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
