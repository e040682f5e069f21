using System.Numerics;
using CuddleClinic.Runner.Tests.Ads;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Runner.Tests.Automation;

/// <summary>
/// A run driven one way (a script, and a window that resizes and loses focus) is recorded, and the
/// recording, played back alone, gives the game the same input on every frame.
/// </summary>
public sealed class RecordReplayTests
{
    private const int Frames = 90;

    private static GameRuntime Game(out PointerCounter ball)
    {
        var rt = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null });
        PointerCounter? counter = null;
        rt.Scenes.Register("Room", s =>
        {
            var b = new SceneObject("ball") { Position = new Vector3(-3, 0, 0) };
            b.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
            counter = b.AddComponent<PointerCounter>();
            s.Add(b);
            var cup = new SceneObject("cup") { Position = new Vector3(3, 1, 0) };
            cup.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
            s.Add(cup);
        });
        rt.Scenes.LoadNow("Room");
        ball = counter!;
        return rt;
    }

    private static string Seen(GameRuntime rt, PointerCounter ball)
    {
        var i = rt.Input;
        return $"{rt.Clock.Frame}: {i.PointerScreen} held={i.PointerHeld} down={i.PointerWentDown} up={i.PointerWentUp} " +
            $"esc={i.WasPressed(Key.Escape)} bg={rt.App.InBackground} screen={i.ScreenSize} ball={ball.Presses}/{ball.Drags}/{ball.Releases}";
    }

    [Fact]
    public void A_recorded_run_replays_with_the_same_input_on_every_frame()
    {
        using var dir = new TempFolder();
        var script = InputScript.Parse(string.Join("\n",
            "wait 0.2", "press ball", "drag-to cup", "frames 3", "release", "key escape", "wait 0.3", "click ball", "wait 0.2"), "s.txt");

        var first = new List<string>();
        var path = dir.File("run.rec");
        var heardFirst = new List<(long, bool)>();
        using (var rt = Game(out var ball))
        {
            rt.App.BackgroundChanged += b => heardFirst.Add((rt.Clock.Frame, b));
            var gate = new AdPointerGate(rt);
            var runner = new ScriptRunner(rt, script, "s.txt", gate);
            using var recorder = new InputRecorder(rt, gate, new StreamWriter(path),
                Recording.Header("b", "c", 1, "Room", null, Array.Empty<KeyValuePair<string, string>>(), false));
            for (var f = 1; f <= Frames; f++)
            {
                // What a window does between frames: it is resized, it loses focus and gets it back.
                if (f == 30) rt.Input.ScreenSize = new Vector2(800, 600);
                if (f == 40) rt.App.SetBackground(true);
                if (f == 44) rt.App.SetBackground(false);
                // A window that waits while it is away: gone and back with no frame between.
                if (f == 50) { rt.App.SetBackground(true); rt.App.SetBackground(false); }
                // A child's quick tap on the ball, down and up again between two frames.
                if (f == 70)
                {
                    var at = ScreenLocator.ScreenPointOf(rt, rt.Find("ball")!);
                    gate.SetPointer(at, true);
                    gate.SetPointer(at, false);
                }
                runner.BeforeFrame();
                recorder.BeforeFrame();
                rt.Step();
                first.Add(Seen(rt, ball));
            }
        }

        var recording = Recording.Read(path, "b", "c", s => s == "Room");
        var again = new List<string>();
        var heardAgain = new List<(long, bool)>();
        using (var rt = Game(out var ball))
        {
            rt.App.BackgroundChanged += b => heardAgain.Add((rt.Clock.Frame, b));
            var runner = new ScriptRunner(rt, recording.Steps, path, new AdPointerGate(rt));
            for (var f = 1; f <= Frames; f++)
            {
                runner.BeforeFrame();
                rt.Step();
                again.Add(Seen(rt, ball));
            }
        }

        Assert.Equal(Frames, recording.EndFrame);
        Assert.Equal(first, again);
        // What the app-open ad hears of the focus, in the same frames, the trip without a frame too.
        Assert.Equal(4, heardFirst.Count);
        Assert.Equal(heardFirst, heardAgain);
        // The run did what it was meant to: a drag of the ball, a back key, a tap, a quick tap, a resize, a trip to the background.
        Assert.Matches(@"ball=3/[1-9][0-9]*/3$", first[^1]);
        Assert.Contains(first, l => l.Contains("esc=True", StringComparison.Ordinal));
        Assert.Contains(first, l => l.Contains("bg=True", StringComparison.Ordinal));
        Assert.Contains(first, l => l.Contains("screen=<800, 600>", StringComparison.Ordinal));
    }

    /// <summary>A file on a disk that fills after <paramref name="room"/> characters.</summary>
    private sealed class FillingWriter(int room) : TextWriter
    {
        private int _written;

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value)
        {
            if (++_written > room) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_disk_that_fills_while_recording_ends_the_recording_with_one_line_and_the_game_plays_on()
    {
        var log = new StringWriter();
        using var rt = new GameRuntime(new RuntimeOptions { Seed = 1, LogOutput = log });
        rt.Scenes.Register("Room", _ => { });
        rt.Scenes.LoadNow("Room");
        var gate = new AdPointerGate(rt);
        var header = Recording.Header("b", "c", 1, "Room", null, Array.Empty<KeyValuePair<string, string>>(), false).ToList();
        var recorder = new InputRecorder(rt, gate, new FillingWriter(header.Sum(l => l.Length + 1) + 40), header);
        for (var f = 1; f <= 120; f++)
        {
            rt.Input.ScreenSize = new Vector2(800 + f, 600);
            recorder.BeforeFrame();
            rt.Step();
        }
        recorder.Dispose();
        Assert.Equal(120, rt.Clock.Frame);
        Assert.NotNull(recorder.Stopped);
        Assert.Single(log.ToString().Split('\n'), l => l.Contains("the recording stopped", StringComparison.Ordinal));
    }
}
