/*
 * Compares a runtime running 1 000 endless tweens with an empty one and prints times and
 * allocations to the console. Run builds both through the same factory, steps them until warm,
 * then measures the tween service's advance alone, whole frames of both runtimes, and repeated
 * requests equal to the running ones. The three measurements share the busy runtime, so each
 * starts from the state the one before it left, and the duplicate test comes last because it puts
 * its own move requests in.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Platform.Bench;

/// <summary>
/// Cost of the tween service with 1 000 tweens that never end (loops and ping-pongs of every kind,
/// half of the objects nested under a parent so world moves pay for the matrix walk), and the
/// allocations of a whole frame in steady state.
/// </summary>
public static class TweenBench
{
    private const int TweenCount = 1000;
    private const int Rounds = 4;

    public static void Run()
    {
        const int frames = 1000;
        Console.WriteLine($"tween bench: {TweenCount} running tweens, {frames} frames");

        using var empty = NewRuntime();
        using var busy = NewRuntime();
        var pupils = FillWithTweens(busy);
        Console.WriteLine($"  running tweens: {busy.Tweens.RunningCount}");

        // Warm up both, so the JIT and the first-frame work are out of the way.
        for (var i = 0; i < 200; i++) { empty.Step(); busy.Step(); }

        // Advance is not public, so it is found by name: renaming it, or changing its single float
        // parameter or void return, breaks this at run time, not at compile time. The bound
        // delegate keeps reflection's per-call cost out of the timings.
        var advance = typeof(TweenService).GetMethod("Advance", BindingFlags.NonPublic | BindingFlags.Instance)!
            .CreateDelegate<Action<float>>(busy.Tweens);
        for (var i = 0; i < 200; i++) advance(1f / 60f);

        // Several rounds: the first ones still run code the JIT has not optimised yet.
        for (var round = 1; round <= Rounds; round++)
        {
            var sw0 = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) advance(1f / 60f);
            sw0.Stop();
            // Milliseconds per frame. A round of 50 ms gives 0.05, printed as 50.0 µs a frame and,
            // shared by 1 000 tweens, 50 ns a tween.
            var perAdvance = sw0.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"  round {round}: TweenService.Advance {perAdvance * 1000:F1} µs a frame ({perAdvance * 1000000 / TweenCount:F0} ns a tween)");
        }

        for (var round = 1; round <= Rounds; round++)
        {
            var emptyFrame = TimeFrames(empty, frames, out var emptyBytes);
            var busyFrame = TimeFrames(busy, frames, out var busyBytes);
            Console.WriteLine($"  round {round}: whole frame, empty scene {emptyFrame * 1000:F1} µs and {emptyBytes / (double)frames:F1} B allocated a frame; "
                              + $"with {TweenCount} tweens {busyFrame * 1000:F1} µs and {busyBytes / (double)frames:F1} B a frame");
        }
        var sw = new Stopwatch();

        // The pupils' rule: a request equal to the running one, every frame. The service's own cost
        // (lookup and record comparison) allocates nothing; building the record is the caller's.
        var kept = new TweenRequest[pupils.Count];
        for (var i = 0; i < pupils.Count; i++)
            kept[i] = TweenRequest.Move(pupils[i], Vector3.Zero) with { Duration = 0.5f, Easing = Ease.linear, Local = true, Loop = LoopMode.pingPong };
        // Makes these requests the current ones first, so that the passes below measure repeats
        // and not the start of a new tween.
        foreach (var r in kept) busy.Tweens.Request(r);
        // An untimed pass over the same path as the measured one. The empty "with" makes a copy
        // with equal values, as a caller building its request anew each frame would.
        for (var f = 0; f < frames; f++)
            foreach (var r in kept) busy.Tweens.Request(r with { });
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var f = 0; f < frames; f++)
            foreach (var r in kept) busy.Tweens.Request(r with { });
        sw.Stop();
        var withRecord = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Passes the same instances again without copying, so the bytes counted here are the
        // service's alone.
        for (var f = 0; f < frames; f++)
            foreach (var r in kept) busy.Tweens.Request(r);
        var serviceOnly = GC.GetAllocatedBytesForCurrentThread() - before;
        // The stopwatch covers only the loop that copies: 1 000 frames of 250 requests, so 25 ms
        // would print as 100 ns each.
        Console.WriteLine($"  duplicate requests: {sw.Elapsed.TotalMilliseconds * 1000000 / (frames * (double)kept.Length):F0} ns each with a fresh record; "
                          + $"{serviceOnly / (double)frames:F1} B a frame in the service, {withRecord / (double)(frames * kept.Length):F0} B a request for the caller's new record");
    }

    private static double TimeFrames(GameRuntime runtime, int frames, out long bytes)
    {
        // This counter only grows and covers the current thread alone, so a collection during the
        // run does not disturb the difference, and work on other threads is not in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) runtime.Step();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static GameRuntime NewRuntime()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 7, LogOutput = TextWriter.Null });
        runtime.Scenes.Register("bench", _ => { });
        runtime.Scenes.LoadNow("bench");
        return runtime;
    }

    private static List<SceneObject> FillWithTweens(GameRuntime runtime)
    {
        var tweens = runtime.Tweens;
        var pupils = new List<SceneObject>();
        // Moved and scaled, so a child's world position differs from its local one.
        var parent = runtime.Scenes.Spawn(new SceneObject("holder") { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(2, 2, 1) });
        // 250 objects × 4 kinds = 1 000 tweens.
        for (var i = 0; i < TweenCount / 4; i++)
        {
            var o = new SceneObject("o" + i);
            if (i % 2 == 0) parent.AddChild(o); else runtime.Scenes.Spawn(o);
            o.AddComponent(new SpriteDisplay { Color = Rgba.White });
            var loop = i % 3 == 0 ? LoopMode.loop : LoopMode.pingPong;
            // Cycles through the easing values from 0 to just below Ease.punch, which is itself
            // never picked.
            var ease = (Ease)(i % (int)Ease.punch);
            // Multiples of 4 are all even, so local moves fall on children of the holder: 0 and 4
            // move locally, 2 and 6 in world space under the parent, and odd ones have no holder.
            tweens.Request(TweenRequest.Move(o, new Vector3(i % 7, i % 5, 0)) with { Loop = loop, Easing = ease, Local = i % 4 == 0, Duration = 0.7f });
            tweens.Request(TweenRequest.Rotate(o, new Vector3(0, 0, 90)) with { Loop = loop, Easing = ease, Duration = 1.3f });
            // Either branch adds one request, which keeps the count at four an object.
            if (i % 2 == 0)
                tweens.Request(TweenRequest.Scale(o, new Vector3(1.2f, 1.2f, 1)) with { Loop = loop, Easing = ease });
            else
                tweens.Request(TweenRequest.PunchScale(o, new Vector3(0.3f, 0.3f, 0)) with { Loop = LoopMode.loop, Duration = 0.5f });
            tweens.Request(TweenRequest.Fade(o, 0.2f) with { Loop = LoopMode.pingPong, Easing = ease, Duration = 0.9f });
            pupils.Add(o);
        }
        return pupils;
    }
}
