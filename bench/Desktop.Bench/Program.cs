using System.Diagnostics;
using System.Numerics;
using CuddleClinic.Desktop.Art;
using CuddleClinic.Desktop.Bench;
using CuddleClinic.Desktop.Window;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

// Desktop benchmark: each case runs in a process of its own (a fresh VmHWM, a fresh start).
//   dotnet run -c Release --project bench/Desktop.Bench            all cases, one line each
//   ... -- bare [FRAMES] | busy CACHE | empty CACHE                 one case
const int Warmup = 120, Measured = 600;

// Must come before the scene cases, which would take "table" for a scene name.
if (args.Length > 0 && args[0] == "table") return StartupTable.Run(args.Skip(1).ToArray());

if (args.Length == 0)
{
    var cache = Path.Combine(Path.GetTempPath(), "cc-bench-cache-" + Environment.ProcessId);
    try
    {
        // The children run one after another. Both busy runs get the same cache folder, so the
        // second starts with whatever the first left there.
        foreach (var c in new[] { new[] { "bare" }, new[] { "empty", cache }, new[] { "busy", cache }, new[] { "busy", cache } })
            Console.WriteLine(RunChild(c));
    }
    finally { if (Directory.Exists(cache)) Directory.Delete(cache, true); }
    return 0;
}

// The table harness's start and memory rows need two seconds of frames; its play rows ask for more
// (`bare FRAMES`: the CPU time and frame intervals of that many frames after three seconds).
var meter = Environment.GetEnvironmentVariable("CUDDLE_METRICS") is not { Length: > 0 } ? new FrameMeter(Warmup, Measured)
    : args.Length > 1 && args[0] == "bare" && int.TryParse(args[1], out var playFrames) ? new FrameMeter(180, playFrames)
    : new FrameMeter(20, 100);
if (args[0] == "bare")
{
    using var bare = new BareWindow(meter);
    bare.Run();
    Console.WriteLine(meter.Report("bare MonoGame window"));
    if (Environment.GetEnvironmentVariable("CUDDLE_METRICS") is { Length: > 0 } metricsFile) File.WriteAllText(metricsFile, meter.Json());
    return 0;
}

var cacheFolder = args.Length > 1 ? args[1] : "";
// Checked before the host is given the folder, because the run itself may create it. It only picks
// the word in the label; an existing folder counts as warm.
var coldStart = cacheFolder.Length == 0 || !Directory.Exists(cacheFolder);
using var runtime = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = Console.Error });
var art = Environment.GetEnvironmentVariable("BENCH_ART") ?? ArtFolder.Locate() ?? throw new InvalidOperationException("no content/art folder");
var all = new ArtFolder(art).AllPaths().Where(p => !p.Contains("preview")).ToArray();
// One room as the background, as a real scene has, and 299 sprites of every other art file.
var room = all.FirstOrDefault(p => p.StartsWith("rooms/", StringComparison.Ordinal));
// The busy scene indexes this list modulo its length, so it needs at least one file outside
// rooms/.
var paths = all.Where(p => !p.StartsWith("rooms/", StringComparison.Ordinal)).ToArray();
runtime.Scenes.Register("busy", scene =>
{
    // The fixed seed gives the same layout in each run. Adding or reordering a draw from it shifts
    // all later values and makes figures incomparable with earlier ones.
    var random = new Random(7);
    if (room != null)
    {
        var bg = new SceneObject("room");
        bg.AddComponent(new SpriteDisplay { Sprite = room, SortingOrder = -10 });
        scene.Add(bg);
    }
    // Starts at 1 when the room was added, so the scene holds 300 sprites either way.
    for (var i = room == null ? 0 : 1; i < 300; i++)
    {
        // Positions fall in -8 to 8 by -4.5 to 4.5 and scales in 0.4 to 1; a draw of 0.5 gives the
        // centre and 0.7.
        var o = new SceneObject("s" + i)
        {
            LocalPosition = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0),
            LocalScale = new Vector3(0.4f + random.NextSingle() * 0.6f),
        };
        o.AddComponent(new SpriteDisplay { Sprite = paths[i % paths.Length], SortingOrder = random.Next(0, 10) });
        o.AddComponent(new Spin { Speed = random.NextSingle() * 90 - 45 });
        scene.Add(o);
    }
});
runtime.Scenes.Register("empty", _ => { });
runtime.Scenes.LoadNow(args[0]);
var code = DesktopHost.Run(runtime, new HostOptions
{
    CacheFolder = cacheFolder,
    ArtFolder = art,
    LivePointer = false,
    Audio = false,
    AfterDraw = meter.AfterFrame,
    ShouldStop = () => meter.Done,
});
var label = args[0] == "busy" ? $"busy scene, 300 sprites of {paths.Length + (room == null ? 0 : 1)} art files ({(coldStart ? "cold" : "warm")} raster cache)" : "empty game scene";
Console.WriteLine(meter.Report(label));
return code;

static string RunChild(string[] childArgs)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // Under the dotnet host the executable is dotnet itself, so the assembly to run has to be its
    // first argument.
    if (Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(FrameMeter).Assembly.Location);
    foreach (var a in childArgs) start.ArgumentList.Add(a);
    start.Environment["GLIBC_TUNABLES"] = "glibc.malloc.trim_threshold=67108864";
    using var p = Process.Start(start)!;
    // Read to the end before waiting: a child blocked on a full pipe would never exit.
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    return output.Trim();
}

/// <summary>Turns its object at a constant speed, so every frame moves every sprite.</summary>
internal sealed class Spin : Component, IFrameUpdate
{
    public float Speed { get; set; }

    public void OnFrame()
    {
        var e = GameObject.LocalEulerAngles;
        GameObject.LocalEulerAngles = e with { Z = e.Z + Speed * Runtime.FrameDuration };
    }
}
