/*
 * Times the headless frame loop and counts the bytes it allocates, for scenes of different size
 * and share of every-frame components. Measure builds a scene in a fresh runtime, steps it 600
 * times to settle, then times 20,000 further steps on the calling thread.
 */
using System.Diagnostics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Bench;

/// <summary>
/// Headless frames a second for an empty scene, for 2 000 objects with every-frame components, and for
/// a scene shaped like an activity's (about 400 components, one in eight called every frame).
/// </summary>
public static class FrameLoopBench
{
    public static void Run()
    {
        Measure("empty scene", 0);
        Measure("2000 objects with every-frame components", 2000);
        Measure("400 components, 50 of them every-frame", 400, everyFrame: 8);
    }

    private static void Measure(string label, int objects, int everyFrame = 1)
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
        rt.Scenes.Register("bench", s =>
        {
            // Each group is one parent plus nine children, so the object count is rounded down to
            // a multiple of ten.
            for (var i = 0; i < objects / 10; i++)
            {
                var group = new SceneObject("group" + i);
                // With 400 objects and everyFrame 8, 50 children and 5 of the group parents get a
                // Spinner; with 1, all of them do.
                for (var j = 0; j < 9; j++)
                    group.AddChild(new SceneObject("o" + j)).AddComponent<Component>((i * 10 + j) % everyFrame == 0 ? new Spinner() : new Still());
                group.AddComponent<Component>(i % everyFrame == 0 ? new Spinner() : new Still());
                s.Add(group);
            }
        });
        rt.Scenes.LoadNow("bench");
        for (var i = 0; i < 600; i++) rt.Step(); // warm up

        const int frames = 20_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) rt.Step();
        sw.Stop();
        // Only this thread's allocations are counted, and they are read before the report's own
        // strings are built.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {frames / sw.Elapsed.TotalSeconds:N0} frames/s, {(double)bytes / frames:N1} bytes allocated per frame");
    }

    private sealed class Still : Component;

    private sealed class Spinner : Component, IFrameUpdate
    {
        private float _angle;
        public void OnFrame() => _angle += Runtime.Clock.DeltaTime;
    }
}
