using System.Diagnostics;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Bench;

/// <summary>
/// What a frame pays for waiting on the ad network's worker: frames that hand an answer over (the
/// worker thread is started and waited for) against idle frames, with worker delivery on.
/// </summary>
public static class AdHandOverBench
{
    private const int Answers = 500;

    public static void Run()
    {
        Console.WriteLine($"ad hand-over bench: {Answers} answers on a worker, one due each frame");
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
        rt.Scenes.Register("bench", _ => { });
        rt.Scenes.LoadNow("bench");
        rt.Ads.Configure(new AdNetworkSettings
        {
            DeliverOnWorkerThread = true,
            Formats = new AdFormatTable { Interstitial = new AdFormatSettings { LoadLatencySeconds = 0 } },
        });
        var heard = 0;

        for (var round = 1; round <= 3; round++)
        {
            var busy = Stopwatch.StartNew();
            for (var i = 0; i < Answers; i++)
            {
                rt.Ads.Load(AdFormat.Interstitial, "unit", new AdQuery(), (_, _) => heard++);
                rt.Step();
            }
            busy.Stop();
            var idle = Stopwatch.StartNew();
            for (var i = 0; i < Answers; i++) rt.Step();
            idle.Stop();
            Console.WriteLine($"  round {round}: a frame with a hand-over {busy.Elapsed.TotalMilliseconds * 1000 / Answers:F0} µs, " +
                $"an idle frame {idle.Elapsed.TotalMilliseconds * 1000 / Answers:F1} µs; {heard} answers heard");
        }
    }
}
