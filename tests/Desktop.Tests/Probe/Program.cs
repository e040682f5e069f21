using System.Globalization;
using CuddleClinic.Desktop.Audio;
using CuddleClinic.Desktop.Window;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.DesktopProbe;

/// <summary>
/// Opens the real window on a small scene built in code, for the windowed tests and the desktop
/// benchmark: probe SCENE [--screenshot FILE --at S] [--frames N] [--art DIR] [--cache DIR]
/// [--fingers] (a hand's touches into the event queue) [--ask] (answers "frame" on standard input, and ends at "quit") [--effects-volume V] [--tones N] (the test tones name N sounds to make ahead) [--frame-bytes FROM] (lists the frames from FROM on that allocated on the
/// window's thread, from the frame's input to the end of its drawing) [--check-still] (each frame drawn
/// over the still layers and item by item, compared).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: probe smoke|sound|busy [options]"); return 2; }
        var scene = args[0];
        if (scene == "gallery" && args.Length >= 3)
        {
            var result = CuddleClinic.Desktop.Art.ArtRasteriser.Gallery(args[1], args[2]);
            foreach (var p in result.Problems) Console.WriteLine(p);
            Console.WriteLine($"{result.Drawn} drawn, {result.Problems.Count} refused");
            return result.Problems.Count == 0 ? 0 : 1;
        }
        string? shot = null, art = null, cache = "", tourFolder = null;
        int[] pets = [0];
        double at = 0;
        long frames = 120;
        int width = 1280, height = 720;
        float effects = 1f;
        var live = args.Contains("--live");
        var checkStill = args.Contains("--check-still");
        var mostServed = 0;
        var worstDifference = 0;
        var presented = 0;
        long frameBytesFrom = -1;
        var tones = 0;
        for (var i = 1; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--screenshot": shot = args[++i]; break;
                case "--at": at = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--art": art = args[++i]; break;
                case "--cache": cache = args[++i]; break;
                case "--effects-volume": effects = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tones": tones = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tour": tourFolder = args[++i]; break;
                case "--pets": pets = args[++i].Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--frame-bytes": frameBytesFrom = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
            }
        }
        using var runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        ProbeScenes.Register(runtime);
        runtime.Audio.EffectsVolume = effects;
        IPcmSource? sounds = tones > 0 ? new TestTonePcm(names: Enumerable.Range(0, tones).Select(i => "tone" + i).ToArray()) : null;
        if (scene.StartsWith("game:", StringComparison.Ordinal))
        {
            // The real game's content, for looking at its scenes in the window.
            var content = CuddleClinic.Runner.CommandLine.GameContent.Open(runtime.Log.Write);
            if (content == null) return 2;
            content.RegisterScenes(runtime);
            sounds = new LibraryPcm(content.Sounds);
            scene = scene[5..];
        }
        if (!runtime.Scenes.LoadNow(scene)) { Console.Error.WriteLine($"no probe scene \"{scene}\""); return 2; }
        if (tourFolder != null)
        {
            // Every scene of the game in this one window, pictured with its targets listed (game:SCENE starts it).
            var tour = new ShapeTour(runtime, tourFolder, pets);
            var tourCode = DesktopHost.Run(runtime, new HostOptions
            {
                Width = width,
                Height = height,
                ArtFolder = art,
                CacheFolder = cache,
                Sounds = sounds,
                Audio = false,
                LivePointer = false,
                BeforeFrame = tour.BeforeFrame,
                ShotAfterFrame = tour.AfterFrame,
                AfterDraw = tour.AfterDraw,
                ShouldStop = () => tour.Done,
            });
            tour.Finish();
            return tourCode;
        }
        // Each frame's bytes are kept in a list sized ahead and printed at the end: listening allocates nothing.
        var allocating = new List<(long Frame, long Bytes, bool Shot)>(1024);
        var shotTaken = false;
        var frameStart = -1L;
        Action? beforeFrame = null, afterDraw = null;
        if (frameBytesFrom >= 0)
        {
            beforeFrame = () => { if (frameStart < 0) frameStart = GC.GetAllocatedBytesForCurrentThread(); };
            afterDraw = () =>
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
                frameStart = -1;
                // The frame the screenshot is saved in (the window's own rule) is marked: saving it allocates.
                var shotNow = shot != null && !shotTaken && runtime.Clock.Time + 1e-9 >= at;
                shotTaken |= shotNow;
                if (bytes > 0 && runtime.Clock.Frame >= frameBytesFrom && allocating.Count < allocating.Capacity) allocating.Add((runtime.Clock.Frame, bytes, shotNow));
            };
        }
        var quitAsked = false;
        if (args.Contains("--ask"))
        {
            // A test asks "frame" on standard input and hears the game's frame and time, even while
            // the window waits (the answer comes from this thread, not the game's).
            var clock = runtime.Clock;
            new Thread(() =>
            {
                while (Console.In.ReadLine() is { } line)
                {
                    if (line == "frame") Console.WriteLine(FormattableString.Invariant($"frame {clock.Frame} {clock.Time:0.###}"));
                    else if (line == "quit") Volatile.Write(ref quitAsked, true);
                }
            })
            { IsBackground = true }.Start();
        }
        if (args.Contains("--fingers")) FingerFeeder.Start(runtime, width, height);
        var code = DesktopHost.Run(runtime, new HostOptions
        {
            BeforeFrame = beforeFrame,
            AfterDraw = afterDraw,
            Width = width,
            Height = height,
            ScreenshotFile = shot,
            ScreenshotAt = at,
            ArtFolder = art,
            CacheFolder = cache,
            LivePointer = live,
            Sounds = sounds,
            ShouldStop = () => runtime.Clock.Frame >= frames || Volatile.Read(ref quitAsked),
            AfterPresent = () => presented++,
            StillLayersCheck = checkStill ? (served, worst) =>
            {
                mostServed = Math.Max(mostServed, served);
                worstDifference = Math.Max(worstDifference, worst);
            }
            : null,
        });
        Console.WriteLine($"frames presented: {presented} of {runtime.Clock.Frame}");
        if (checkStill) Console.WriteLine($"still layers: at most {mostServed} items a frame, worst difference {worstDifference}");
        // Whether the rasteriser's native library was ever loaded (a warm cache should spare it).
        var skia = File.ReadLines("/proc/self/maps").Any(l => l.Contains("libSkiaSharp", StringComparison.Ordinal));
        Console.WriteLine("skia loaded: " + (skia ? "yes" : "no"));
        foreach (var (frame, bytes, shotFrame) in allocating) Console.WriteLine($"allocated: frame {frame}, {bytes} B" + (shotFrame ? " (screenshot)" : ""));
        return code;
    }
}
