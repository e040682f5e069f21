using CuddleClinic.Platform.Audio;
using CuddleClinic.Runner.Ads;
using CuddleClinic.Runner.Automation;

namespace CuddleClinic.Scripts.Tests.Content;

/// <summary>
/// What a child hears in each activity, mixed here as the speaker would mix it: the bot plays the
/// shipped activity headless, and every frame each playing source's samples are added at its
/// effective volume (the tune ducked while a tool works). Every effect is heard above the tune, a
/// tool's working sound well above it and no harsh hiss; the loudest moment stays under full scale;
/// and the tune is long enough not to come round more than three times in the activity.
/// </summary>
public sealed class SoundMixTests
{
    /// <summary>How far a tool's working sound (a loop) must stand above the tune playing with it, in decibels.</summary>
    private const double WorkAboveTune = 6;

    /// <summary>How far any other effect (a pop, a chime, the pet's voice) must stand above it.</summary>
    private const double EffectAboveTune = 3;

    /// <summary>The loudest the mix may get: a decibel under full scale.</summary>
    private const float Ceiling = 0.89f;

    private const int Rate = 44100;

    /// <summary>
    /// The most of a working sound's energy that may lie above 4 kHz, in decibels of the whole: a
    /// softened sound keeps under it, a full-band hiss (running water once was one) does not.
    /// </summary>
    private const double MostHigh = -8;

    [Theory]
    [InlineData("level1")]
    [InlineData("level2")]
    [InlineData("level3")]
    [InlineData("level4")]
    public void Effects_are_heard_above_the_tune_the_mix_stays_clear_and_the_tune_comes_round_at_most_three_times(string scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "cuddle-mix-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = Runner.CommandLine.GameContent.Open(_ => { }) ?? throw new InvalidOperationException("no content folder");
            using var session = new Runner.CommandLine.GameSession(new Runner.CommandLine.GameOptions { Headless = true, Scene = scene, DataDir = data, Seed = 3, Autoplay = true });
            var rt = session.Runtime;
            content.RegisterScenes(rt);
            Assert.True(rt.Scenes.LoadNow(scene));
            rt.Ads.AutoClose = true;
            var bot = new AutoplayBot(rt, AutoplayMode.Drag, new AdPointerGate(rt));

            var perFrame = (int)Math.Round(Rate * rt.FrameDuration);
            var mix = new List<float>(Rate * 160);
            var frame = new float[perFrame];
            var music = new float[perFrame];
            var own = new float[perFrame];
            var work = new Dictionary<string, (double Sound, double Tune)>();
            var loops = new HashSet<string>();
            string? tune = null;
            for (var f = 0; f < 60 * 400 && !rt.App.QuitRequested; f++)
            {
                bot.BeforeFrame();
                rt.Step();
                Array.Clear(frame);
                Array.Clear(music);
                var now = rt.Clock.Time;
                var sources = rt.LiveComponents<SoundSource>();
                // The tune first, so each working sound is weighed against the tune of its own frame.
                foreach (var s in sources)
                    if (s.Music && s.IsPlaying && s.Clip != null && content.Sounds.TryGetPcm(s.Clip.Name, out var pcm, out _))
                    {
                        tune = s.Clip.Name;
                        Add(music, pcm, (long)Math.Round((now - s.StartedAt) * Rate), s.Loop, s.EffectiveVolume);
                    }
                var tuneEnergy = Energy(music);
                foreach (var s in sources)
                {
                    if (s.Music || !s.IsPlaying || s.Clip == null || !content.Sounds.TryGetPcm(s.Clip.Name, out var pcm, out _)) continue;
                    Array.Clear(own);
                    Add(own, pcm, (long)Math.Round((now - s.StartedAt) * Rate), s.Loop, s.EffectiveVolume);
                    for (var i = 0; i < perFrame; i++) frame[i] += own[i];
                    // A tool's working sound is a loop; the tune is weighed against every effect.
                    if (s.Loop) loops.Add(s.Clip.Name);
                    work.TryGetValue(s.Clip.Name, out var sum);
                    work[s.Clip.Name] = (sum.Sound + Energy(own), sum.Tune + tuneEnergy);
                }
                for (var i = 0; i < perFrame; i++) mix.Add(frame[i] + music[i]);
            }
            Assert.True(rt.App.QuitRequested && rt.App.ExitCode == 0, $"the bot did not finish {scene} (exit {rt.App.ExitCode})");

            Assert.NotNull(tune);
            Assert.True(content.Sounds.TryGetLength(tune, out var tuneLength));
            var rounds = rt.Clock.Time / tuneLength;
            Assert.True(rounds <= 3, $"the {tuneLength:0} s tune comes round {rounds:0.0} times in the {rt.Clock.Time:0} s of {scene}");

            Assert.NotEmpty(work);
            static double Above((double Sound, double Tune) w) => 10 * Math.Log10(w.Sound / Math.Max(w.Tune, 1e-12));
            var quiet = work.Where(w => Above(w.Value) < (loops.Contains(w.Key) ? WorkAboveTune : EffectAboveTune))
                .Select(w => $"{w.Key} {Above(w.Value):0.0} dB").ToList();
            Assert.True(quiet.Count == 0, $"sounds too little above the tune in {scene} (a working loop wants {WorkAboveTune} dB, any other {EffectAboveTune} dB): {string.Join(", ", quiet)}");

            var harsh = loops.Where(c => content.Sounds.TryGetPcm(c, out var pcm, out _) && HighShare(pcm) > MostHigh)
                .Select(c => content.Sounds.TryGetPcm(c, out var pcm, out _) ? $"{c} {HighShare(pcm):0.0} dB" : c).ToList();
            Assert.True(harsh.Count == 0, $"working sounds in {scene} that are mostly a high hiss: {string.Join(", ", harsh)}");

            var peak = mix.Max(MathF.Abs);
            Assert.True(peak < Ceiling, $"the mix of {scene} peaks at {20 * Math.Log10(peak):0.0} dBFS");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Adds a frame's worth of a clip, from sample <paramref name="at"/> on, at a volume.</summary>
    private static void Add(float[] into, short[] pcm, long at, bool loop, float volume)
    {
        if (pcm.Length == 0) return;
        for (var i = 0; i < into.Length; i++)
        {
            var n = at + i;
            if (n < 0) continue;
            if (loop) n %= pcm.Length;
            else if (n >= pcm.Length) break;
            into[i] += pcm[n] / 32767f * volume;
        }
    }

    /// <summary>The share of a clip's energy above 4 kHz (a one-pole high-pass), in decibels.</summary>
    private static double HighShare(short[] pcm)
    {
        var rc = 1 / (2 * Math.PI * 4000);
        var a = rc / (rc + 1.0 / Rate);
        double y = 0, last = 0, high = 0, all = 0;
        foreach (var x in pcm)
        {
            y = a * (y + x - last);
            last = x;
            high += y * y;
            all += (double)x * x;
        }
        return 10 * Math.Log10(Math.Max(high, 1) / Math.Max(all, 1));
    }

    private static double Energy(float[] samples)
    {
        double e = 0;
        foreach (var x in samples) e += x * x;
        return e;
    }
}
