/*
 * Drives TweenService by hand with only a GameClock and an ErrorSink, to show that value tweens
 * need no running game and that an exception in one tween's callback neither stops the other tween
 * nor escapes to the caller.
 */
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tweens;

namespace CuddleClinic.Platform.Tests.Tweens;

/// <summary>The tween service on its own: a clock and somewhere for faults to go is all it needs.</summary>
public class TweenServiceAloneTests
{
    [Fact]
    public void A_value_tween_runs_on_a_bare_clock_and_a_faulty_update_goes_to_the_error_sink()
    {
        var clock = new GameClock();
        var errors = new List<string>();
        var tweens = new TweenService(clock, new ErrorSink(errors.Add));
        var seen = new List<float>();
        var obj = new SceneObject("counter");
        tweens.Request(TweenRequest.Value(obj, 0, 10, v => seen.Add(v)) with { Duration = 0.5f, Easing = Ease.linear });
        var faulty = new SceneObject("faulty");
        tweens.Request(TweenRequest.Value(faulty, 0, 1, _ => throw new InvalidOperationException("no")) with { Duration = 0.5f });

        // Thirty steps of 1/60 s make up the 0.5 s duration. The clock moves first, then the
        // tweens.
        for (var i = 0; i < 30; i++)
        {
            clock.Advance(1f / 60);
            tweens.Advance(1f / 60);
        }

        Assert.Equal(10f, seen[^1], 3);
        Assert.True(seen.Count >= 29);
        // The faulty callback can throw on many steps, yet only one line is expected: the sink
        // does not repeat the same message.
        Assert.Equal(["error in tween value update: InvalidOperationException: no"], errors);
    }
}
