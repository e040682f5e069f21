/*
 * Prepares work for the stages of the loop, takes one step and compares the shared journal line by
 * line. The Stages component records its callbacks, its sequence and its delayed call; the test
 * queues the main-thread action and the tween itself, and Arrival marks the moment the next scene
 * comes in. A new stage needs both some prepared work and a line at its place in the expected
 * list.
 */
using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Sequences;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Platform.Tests.Core;

/// <summary>
/// One frame in which every stage of the loop has something to do, journaled. Moving any stage of
/// <see cref="GameRuntime.Step(float)"/> before or after another changes the journal.
/// </summary>
public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_its_stages_in_the_documented_order()
    {
        var journal = new List<string>();
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, KeepTrace = true, LogOutput = TextWriter.Null });
        rt.Scenes.Register("a", _ => { });
        rt.Scenes.Register("b", s => s.Add(new SceneObject("next")).AddComponent(new Arrival { Into = journal }));
        rt.Scenes.LoadNow("a");

        var probe = new SceneObject("probe");
        probe.AddComponent(new BoxCollider { Size = Vector2.One });
        var stage = probe.AddComponent(new Stages { Into = journal, Rt = rt });
        rt.Scenes.Spawn(probe);
        // Both boxes are one unit wide and their centres are 0.8 apart, so they overlap by 0.2 and
        // the fixed step finds a contact.
        var other = new SceneObject("other") { LocalPosition = new Vector3(0.8f, 0, 0) };
        other.AddComponent(new BoxCollider { Size = Vector2.One });
        rt.Scenes.Spawn(other);

        rt.MainThread.Enqueue(() => journal.Add($"main-thread action (pointer held: {rt.Input.PointerHeld})"));
        // Set before the step, yet the main-thread action still sees the pointer as not held:
        // input takes effect after those actions and before the fixed step. The point, 640 − 21.6
        // = 618.4 across, has to hit the probe or "pointer press" is missing.
        rt.Input.SetPointer(new Vector2(640 - 0.3f * 72, 360), true);
        rt.Sequences.Start(stage.Sequence(), probe);
        // With a delay of 0 the call is due in this very frame. The method is found by name, so it
        // must keep matching nameof.
        rt.Delayed.Invoke(stage, nameof(Stages.Delayed), 0);
        // Lets only the tween's first callback write, however often it is called.
        var tweened = false;
        rt.Tweens.Request(TweenRequest.Value(probe, 0, 1, _ =>
        {
            if (!tweened) journal.Add("tween");
            tweened = true;
        }));
        journal.Clear();

        // Exactly one fixed step in this frame.
        rt.Step(0.02f);

        Assert.Equal(
        [
            "main-thread action (pointer held: False)",
            "fixed step (pointer held: True)",
            "contact begin",
            "pointer press",
            "first run",
            "frame",
            "sequence",
            "delayed call",
            "tween",
            "scene loaded",
        ], journal);
    }

    private sealed class Stages : Component, IFixedStep, IFrameUpdate, IContactListener, IPointerTarget
    {
        public List<string> Into { get; init; } = new();
        public GameRuntime Rt { get; init; } = null!;

        public void OnFixedStep() => Into.Add($"fixed step (pointer held: {Rt.Input.PointerHeld})");

        public void OnContactBegin(SceneObject other) => Into.Add("contact begin");

        public void OnContactPersist(SceneObject other)
        {
        }

        public void OnContactEnd(SceneObject other)
        {
        }

        public void OnPointerPress() => Into.Add("pointer press");

        public void OnPointerDrag()
        {
        }

        public void OnPointerRelease()
        {
        }

        protected internal override void OnFirstRun() => Into.Add("first run");

        public void OnFrame()
        {
            Into.Add("frame");
            // Only requests the scene: the rest of the frame still runs, and "scene loaded" comes
            // last.
            Rt.Scenes.Load("b");
        }

        public IEnumerator<Wait> Sequence()
        {
            // Waits before writing, so the line comes from the sequence being resumed and not from
            // its start.
            yield return Wait.Frame;
            Into.Add("sequence");
        }

        public void Delayed() => Into.Add("delayed call");
    }

    /// <summary>
    /// Belongs to scene "b", so its creation marks the point in the frame where the scenes are
    /// exchanged.
    /// </summary>
    private sealed class Arrival : Component
    {
        public List<string> Into { get; init; } = new();

        protected internal override void OnCreated() => Into.Add("scene loaded");
    }
}
