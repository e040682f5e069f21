using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// A tool that works makes its effects (drops, mist, glints, bubbles) and its looping sound only while
/// the finger is on it: every rubbing tool and held button of every activity, as the game ships them,
/// is let go in the middle of its step, and then nothing it started is running and the tune is back
/// up; the next contact starts the same effects again.
/// </summary>
[RunsLong]
public class ToolReleaseTests
{
    public static TheoryData<string, int> Activities => new()
    {
        { "level1", 0 },
        { "level2", 2 },
        { "level3", 4 },
        { "level4", 6 },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void Letting_go_mid_step_stops_what_the_tool_started_and_the_next_contact_starts_it_again(string scene, int pet)
    {
        using var game = new ShippedActivity(scene, pet);
        var rt = game.Rt;
        var bot = new AutoplayBot(rt);
        var rows = ToolRules.Rows.Where(r => r.Scene == scene && r.Kind is ToolKind.Rubbed or ToolKind.Held).ToList();
        var tested = new HashSet<ToolRow>();
        var before = new HashSet<Component>();
        SceneObject? watched = null;
        var pressedAt = 0L;
        var callsAtPress = 0;

        for (var frame = 0; frame < 60 * 600 && !rt.App.QuitRequested; frame++)
        {
            bot.BeforeFrame();
            rt.Step();
            var pressed = rt.Pointer.Pressed;
            var row = pressed == null ? null : ToolRules.RowOf(pressed);
            if (row == null || !rows.Contains(row) || tested.Contains(row)) { watched = null; continue; }
            if (pressed != watched)
            {
                // What runs already as the finger comes down is the room's, not the tool's.
                watched = pressed;
                before = Running(rt).ToHashSet();
                pressedAt = rt.Clock.Frame;
                callsAtPress = WorkCalls(rt, row);
                continue;
            }
            // A rubbing tool is let go once it has worked a while, the shampoo after its first patch, a held button after a second.
            var midStep = row.Kind == ToolKind.Held ? rt.Clock.Frame - pressedAt >= 60
                : WorkCalls(rt, row) - callsAtPress >= (row.Contacts.All(c => c.OnEveryStep) ? 20 : 1);
            if (pressed!.GetComponent<level1DragTool>()!.isStop || !midStep) continue;

            var started = Running(rt).Where(x => !before.Contains(x)).ToList();
            // A held button's work may be a flag and a beat alone; a rubbing tool always makes something.
            Assert.True(started.Count > 0 || row.Kind == ToolKind.Held, $"{pressed.Name} works with nothing running");
            var at = rt.Input.PointerScreen;
            rt.Input.SetPointer(at, false);
            for (var i = 0; i < 60; i++) rt.Step();
            Assert.Equal([], Running(rt).Intersect(started).Select(d => $"{pressed.Name}: {Describe(d)}").ToArray());
            Assert.True(Duck(rt) == 1f, $"the tune stays down after {pressed.Name} was let go");
            for (var i = 0; i < 240; i++) rt.Step();
            Assert.Equal([], Running(rt).Intersect(started).Select(d => $"{pressed.Name}: {Describe(d)}").ToArray());

            // The next contact: the finger takes the tool where it lies back to where it worked.
            var calls = WorkCalls(rt, row);
            var from = ScreenLocator.ScreenPointOf(rt, pressed);
            rt.Input.SetPointer(from, true);
            rt.Step();
            Assert.Same(pressed, rt.Pointer.Pressed);
            for (var i = 1; i <= 12; i++)
            {
                rt.Input.SetPointer(Vector2.Lerp(from, at, i / 12f), true);
                rt.Step();
            }
            var wanted = row.Kind == ToolKind.Held ? 0 : 3;
            // From there the bot's finger goes on as before (the shampoo on to the next patch).
            for (var i = 0; i < 300 && WorkCalls(rt, row) < calls + wanted; i++)
            {
                bot.BeforeFrame();
                rt.Step();
            }
            Assert.True(WorkCalls(rt, row) >= calls + wanted, $"{pressed.Name} made no contact after the new press");
            for (var i = 0; i < 10; i++) rt.Step();
            Assert.Equal([], started.Except(Running(rt)).Select(d => $"{pressed.Name} again: {Describe(d)}").ToArray());
            tested.Add(row);
            watched = null;
        }

        Assert.True(rt.App.QuitRequested && rt.App.ExitCode == 0, $"the bot did not finish {scene}");
        Assert.Equal(rows.Count, tested.Count);
        Assert.Equal(0, rt.ErrorCount);
    }

    private static int WorkCalls(Platform.Loop.GameRuntime rt, ToolRow row)
    {
        var ops = row.Contacts.Select(c => c.Operation).ToHashSet();
        return rt.Trace.Events.Count(e => e.Kind == "call" && e.Name != null && ops.Contains(e.Name));
    }

    /// <summary>Every emitter emitting and every looping sound playing, the tune aside.</summary>
    private static IEnumerable<Component> Running(Platform.Loop.GameRuntime rt) =>
        rt.LiveComponents<ParticleEmitter>().Where(e => e.IsEmitting).Cast<Component>()
            .Concat(rt.LiveComponents<SoundSource>().Where(s => s.Loop && s.IsPlaying && !s.Music));

    private static float Duck(Platform.Loop.GameRuntime rt) => rt.LiveComponents<MusicDuck>().FirstOrDefault()?.Level ?? 1f;

    private static string Describe(Component c) => c is SoundSource s ? $"sound {s.Clip?.Name}" : $"emitter on {c.GameObject.Name}";
}
