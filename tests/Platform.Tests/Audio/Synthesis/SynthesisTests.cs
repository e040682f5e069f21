/*
 * Checks sound synthesis from the envelope up to the library, with recipes built in code so that
 * no file is involved. Rendered samples are measured instead of compared with stored audio: sign
 * changes give the pitch, differences between neighbours the roughness, and peaks the level. Other
 * tests work out envelope levels and note times by hand. The library tests depend on the order of
 * their calls, because TryGetPcm keeps what it renders and TryRenderBytes does not.
 */
using CuddleClinic.Platform.Audio.Synthesis;

namespace CuddleClinic.Platform.Tests.Audio.Synthesis;

public class SynthesisTests
{
    private static SoundRecipe One(SynthVoice v, float volume = 1f) => new() { Volume = volume, Voices = new[] { v } };

    /// <summary>
    /// Counts changes of sign, with zero taken as positive, so a wave that touches zero from above
    /// and turns back adds nothing. A plain tone crosses twice a cycle, which makes the count about
    /// 2 × frequency × seconds.
    /// </summary>
    private static int ZeroCrossings(short[] pcm)
    {
        var n = 0;
        for (var i = 1; i < pcm.Length; i++)
            if ((pcm[i - 1] < 0) != (pcm[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void A_sine_sounds_at_its_frequency_and_a_sweep_ends_at_its_end_frequency()
    {
        // With no attack, decay or release and a sustain of 1 the level stays flat. At 441 Hz for
        // one second, 882 crossings are expected, with two either way for the ends.
        var steady = SoundRenderer.Render(One(new SynthVoice { Frequency = 441, Duration = 1, Attack = 0, Decay = 0, Sustain = 1, Release = 0 }));
        Assert.InRange(ZeroCrossings(steady), 880, 884);

        var sweep = SoundRenderer.Render(One(new SynthVoice { Frequency = 200, FrequencyEnd = 800, Duration = 1, Attack = 0, Decay = 0, Sustain = 1, Release = 0 }));
        // 4410 samples are a tenth of a second. The frequencies noted below belong to the middle
        // of each window of a sweep by equal ratios: 200 × 4^0.05 is about 214 and 200 × 4^0.95
        // about 746.
        var firstTenth = ZeroCrossings(sweep[..4410]);
        var lastTenth = ZeroCrossings(sweep[^4410..]);
        Assert.InRange(firstTenth, 40, 48);  // about 2 × 214 Hz × 0.1 s
        Assert.InRange(lastTenth, 140, 156); // about 2 × 746 Hz × 0.1 s
    }

    [Fact]
    public void Rendering_is_the_same_every_time_and_noise_follows_the_seed()
    {
        var recipe = new SoundRecipe { Seed = 4, Voices = new[] { new SynthVoice { Wave = Waveform.Noise, Duration = 0.2f } } };
        Assert.Equal(SoundRenderer.Render(recipe), SoundRenderer.Render(recipe));
        // The copy differs in its seed alone, so the seed must be what changes the noise.
        Assert.NotEqual(SoundRenderer.Render(recipe), SoundRenderer.Render(recipe with { Seed = 5 }));
    }

    [Fact]
    public void A_low_pass_softens_noise()
    {
        // Divides the change between neighbouring samples by the overall level. Filtering also
        // makes noise quieter, and without the division that alone would pass for smoothness.
        static double Roughness(short[] pcm)
        {
            double diff = 0, level = 0;
            for (var i = 1; i < pcm.Length; i++) { diff += Math.Abs(pcm[i] - pcm[i - 1]); level += Math.Abs((int)pcm[i]); }
            return diff / level;
        }

        var raw = SoundRenderer.Render(One(new SynthVoice { Wave = Waveform.Noise, Duration = 0.5f }));
        var soft = SoundRenderer.Render(One(new SynthVoice { Wave = Waveform.Noise, Duration = 0.5f, Lowpass = 500 }));
        Assert.True(Roughness(soft) < Roughness(raw) / 5);
    }

    [Fact]
    public void Loud_voices_together_are_held_at_full_scale()
    {
        var loud = new SynthVoice { Wave = Waveform.Square, Frequency = 100, Duration = 0.1f, Volume = 1, Sustain = 1 };
        var pcm = SoundRenderer.Render(new SoundRecipe { Voices = new[] { loud, loud, loud } });
        // One such voice reaches 0.8 of full scale, so three in step would reach 2.4 times full
        // scale's 1.0. A peak of exactly 32767 shows the sum is limited and does not wrap round to
        // the other sign.
        Assert.Equal(32767, pcm.Max(s => Math.Abs((int)s)));
    }

    [Theory]
    [InlineData(0.00f, 0.0f)]
    [InlineData(0.05f, 0.5f)]   // half-way up the attack
    [InlineData(0.10f, 1.0f)]   // peak
    [InlineData(0.15f, 0.75f)]  // half-way down the decay to 0.5
    [InlineData(0.50f, 0.5f)]   // sustained
    [InlineData(0.90f, 0.25f)]  // half-way through the release
    [InlineData(1.00f, 0.0f)]
    public void The_envelope_rises_decays_holds_and_releases(float t, float level)
    {
        // The note lasts 1 s, so its 0.2 s release starts at 0.8. At 0.15 the decay is half done,
        // 1 - 0.5 × 0.5 = 0.75, and at 0.9 half of the sustain level is left, 0.25.
        Assert.Equal(level, new Envelope(0.1f, 0.1f, 0.5f, 0.2f).LevelAt(t, 1f), 3);
    }

    [Fact]
    public void An_envelope_longer_than_its_note_shrinks_to_fit_and_still_ends_silent()
    {
        // Attack, decay and release add up to 0.6 s in a note of 0.2 s, so they shrink to a third.
        // The peak then falls at 0.2 / 3, about 0.067 s, and the release still reaches zero at the
        // end.
        var e = new Envelope(0.2f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(1f, e.LevelAt(0.2f / 3f, 0.2f), 3);
        Assert.Equal(0f, e.LevelAt(0.2f, 0.2f), 3);
    }

    [Fact]
    public void Tune_notes_become_voices_in_beats_with_chords_and_rests()
    {
        var recipe = new SoundRecipe
        {
            Tracks = new[] { new TuneTrack { Tempo = 120, Gate = 1, Notes = "A4:1 R:0.5 C4+E4+G4:2 F#3:0.5 Bb2:1" } },
        };
        // At tempo 120 a beat is 0.5 s. A4 ends at 0.5, the rest moves the chord to 0.75, the
        // chord lasts 1 s to 1.75, F#3 ends at 2.0 and Bb2 at 2.5. The chord gives three voices
        // and the rest none, which makes six.
        var voices = recipe.AllVoices().ToList();

        Assert.Equal(6, voices.Count);
        Assert.Equal(440f, voices[0].Frequency, 2);
        Assert.Equal(261.63f, voices[1].Frequency, 2);
        Assert.Equal(0.75f, voices[1].Start, 4);
        Assert.Equal(1f, voices[1].Duration, 4);
        Assert.Equal(voices[1].Start, voices[3].Start);
        Assert.Equal(185.0f, voices[4].Frequency, 1);
        Assert.Equal(116.54f, voices[5].Frequency, 2);
        Assert.Equal(2.5f, recipe.Length, 4);
    }

    [Fact]
    public void The_library_knows_lengths_without_rendering_and_renders_once_on_demand()
    {
        var lib = new SoundLibrary(new Dictionary<string, SoundRecipe>
        {
            ["beep"] = One(new SynthVoice { Start = 0.25f, Duration = 0.5f }),
        });

        // The length is start plus duration, 0.25 + 0.5. It is asked for before any samples, so
        // that IsRendered can show that nothing was rendered for it.
        Assert.True(lib.TryGetLength("beep", out var seconds));
        Assert.Equal(0.75f, seconds, 5);
        Assert.False(lib.IsRendered("beep"));
        Assert.Equal(new Platform.Audio.SoundClip("beep", seconds), lib.Clip("beep"));

        Assert.True(lib.TryGetPcm("beep", out var first, out _));
        Assert.True(lib.IsRendered("beep"));
        Assert.True(lib.TryGetPcm("beep", out var again, out _));
        // The same array comes back, so callers share it and a change made by one would be heard
        // by the others.
        Assert.Same(first, again);

        // An unknown name gives false and an empty array, not null or an exception; Clip answers
        // null instead.
        Assert.False(lib.TryGetLength("boop", out _));
        Assert.False(lib.TryGetPcm("boop", out var none, out _));
        Assert.Empty(none);
        Assert.Null(lib.Clip("boop"));
    }

    [Fact]
    public void Bytes_for_a_device_are_the_same_samples_and_are_not_kept()
    {
        var lib = new SoundLibrary(new Dictionary<string, SoundRecipe>
        {
            ["beep"] = One(new SynthVoice { Wave = Waveform.Triangle, Frequency = 440, Duration = 0.3f, Volume = 0.8f }),
            ["boop"] = One(new SynthVoice { Frequency = 220, Duration = 0.2f }),
        });

        // Rendered afresh, the library keeps nothing; from kept samples, a copy.
        Assert.True(lib.TryRenderBytes("beep", out var fresh, out var rate));
        Assert.Equal(SoundRenderer.SampleRate, rate);
        // This must be checked before TryGetPcm, which makes the library keep the samples.
        Assert.False(lib.IsRendered("beep"));
        Assert.True(lib.TryGetPcm("beep", out var pcm, out _));
        Assert.Equal(pcm.Length * 2, fresh.Length);
        // Each sample takes two bytes, low byte first, whatever the byte order of the machine.
        for (var i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(fresh.AsSpan(i * 2)));
        Assert.True(lib.TryRenderBytes("beep", out var copied, out _));
        Assert.Equal(fresh, copied);
        // No samples of boop have been asked for, so this render must leave it unkept, even though
        // the library now holds beep.
        Assert.True(lib.TryRenderBytes("boop", out _, out _));
        Assert.False(lib.IsRendered("boop"));

        Assert.False(lib.TryRenderBytes("none", out var none, out _));
        Assert.Empty(none);
    }

    [Fact]
    public void A_rendered_note_follows_its_envelope()
    {
        // A square wave has a constant magnitude, so each sample shows the envelope's level directly.
        var voice = new SynthVoice { Wave = Waveform.Square, Frequency = 50, Duration = 0.5f, Attack = 0.05f, Decay = 0.1f, Sustain = 0.5f, Release = 0.15f, Volume = 1 };
        var pcm = SoundRenderer.Render(One(voice));
        // The times cover the attack, the peak at 0.05, the decay, the sustain and, from 0.35 on,
        // the release. At 0.1 the level is 0.75; at 0.4 it is a third.
        foreach (var t in new[] { 0.02f, 0.05f, 0.1f, 0.2f, 0.4f, 0.45f, 0.49f })
        {
            var i = (int)(t * SoundRenderer.SampleRate);
            // A single voice at volume 1 is rendered at 0.8 of full scale, so dividing by that
            // turns a sample back into an envelope level.
            Assert.Equal(voice.Envelope.LevelAt(t, 0.5f), Math.Abs(pcm[i]) / (0.8f * 32767f), 2);
        }
    }
}
