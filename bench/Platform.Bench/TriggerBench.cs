/*
 * Measures trigger detection in two ways within one runtime: first the trigger world's step alone,
 * then whole frames while a held pointer drags an object. Measure builds a seeded random scene,
 * warms it up with full frames, and runs the two timed phases in that order, so the second starts
 * from the state the first left. The small components at the end supply movement, dragging and
 * contact listeners.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Bench;

/// <summary>
/// Cost of one trigger step with 300 colliders (boxes, turned boxes, circles) spread over the view, a
/// tenth of them moving every fixed step and every object listening for contacts; then the same packed
/// into a quarter of the view; and time and bytes allocated per frame of the whole loop while the
/// pointer drags one of them across the view.
/// </summary>
public static class TriggerBench
{
    public static void Run()
    {
        // Halving both sides for the second run keeps the count but quadruples the density, so
        // more pairs touch.
        Measure("300 colliders over the view", 300, 17.78f, 10f);
        Measure("300 colliders packed into a quarter", 300, 8.89f, 5f);
    }

    private static void Measure(string label, int count, float width, float height)
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
        // A fixed seed keeps shapes and positions the same from run to run; changing the order of
        // draws changes the scene.
        var random = new Random(5);
        rt.Scenes.Register("bench", s =>
        {
            for (var i = 0; i < count; i++)
            {
                // Positions are centred on the origin: a width of 17.78 gives x from -8.89 to
                // 8.89. The index modulo 3 picks the shape: 0 an upright box, 1 a box turned by up
                // to 90 degrees, 2 a circle, so 300 objects hold 100 of each.
                var o = new SceneObject("c" + i)
                {
                    LocalPosition = new Vector3((random.NextSingle() - 0.5f) * width, (random.NextSingle() - 0.5f) * height, 0),
                    LocalEulerAngles = new Vector3(0, 0, i % 3 == 1 ? random.NextSingle() * 90 : 0),
                };
                if (i % 3 == 2) o.AddComponent(new CircleCollider { Radius = 0.2f + random.NextSingle() * 0.3f });
                else o.AddComponent(new BoxCollider { Size = new Vector2(0.4f + random.NextSingle() * 0.6f, 0.4f + random.NextSingle() * 0.6f) });
                o.AddComponent(new Counter());
                o.AddComponent(new Dragger());
                if (i % 10 == 0) o.AddComponent(new Drifter { Phase = i });
                s.Add(o);
            }
        });
        rt.Scenes.LoadNow("bench");
        // Step is not public, so it is reached by reflection. Binding it to a delegate once keeps
        // reflection's cost and allocations out of the timed loop; renaming Step breaks this at
        // run time, not at compile time.
        var step = typeof(TriggerWorld).GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action>(rt.Triggers);

        for (var i = 0; i < 600; i++) rt.Step(); // warm up, reach steady state

        const int steps = 20_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) step();
        sw.Stop();
        var stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read before the drag phase, which moves an object and can change the count.
        var contacts = rt.Triggers.ContactCount;

        // Whole frames with the pointer held and sweeping across the view, dragging what it pressed.
        const int frames = 6_000;
        // Presses at one point and runs a frame before timing, so that the press is already
        // resolved and the name of what was caught can be read.
        rt.Input.SetPointer(new Vector2(640, 360), true);
        rt.Step();
        var dragged = rt.Pointer.Pressed?.Name ?? "nothing";
        before = GC.GetAllocatedBytesForCurrentThread();
        var frameWatch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // Sweeps x between 140 and 1140; one full swing takes about 628 frames, so 6,000
            // frames make between nine and ten.
            rt.Input.SetPointer(new Vector2(640 + 500 * MathF.Sin(i * 0.01f), 360), true);
            rt.Step();
        }
        frameWatch.Stop();
        var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine(
            $"{label}: trigger step {sw.Elapsed.TotalMicroseconds / steps:N1} µs ({contacts} touching pairs, " +
            $"{(double)stepBytes / steps:N1} bytes per step); whole frame {frameWatch.Elapsed.TotalMicroseconds / frames:N1} µs, " +
            $"{(double)frameBytes / frames:N1} bytes allocated per frame (dragging {dragged})");
    }

    private sealed class Counter : Component, IContactListener
    {
        public int Events;
        public void OnContactBegin(SceneObject other) => Events++;
        public void OnContactPersist(SceneObject other) => Events++;
        public void OnContactEnd(SceneObject other) => Events++;
    }

    private sealed class Dragger : Component, IPointerTarget
    {
        public void OnPointerPress() { }
        public void OnPointerDrag()
        {
            // The object's centre jumps to the pointer, with no grab offset kept.
            var p = Runtime.Pointer.WorldPosition;
            GameObject.Position = new Vector3(p.X, p.Y, 0);
        }
        public void OnPointerRelease() { }
    }

    private sealed class Drifter : Component, IFixedStep
    {
        public float Phase;
        public void OnFixedStep()
        {
            // Each drifter starts at its own index as phase, so they move out of step. The steps
            // add up to a swing about 2 units wide that repeats roughly every 126 steps, so
            // drifters stay near where they began.
            Phase += 0.05f;
            var p = GameObject.LocalPosition;
            GameObject.LocalPosition = p with { X = p.X + MathF.Sin(Phase) * 0.05f };
        }
    }
}
