/*
 * Mixes the voices of a recipe into one float buffer and turns the result into 16-bit samples.
 * Both public methods call Mix, which sizes the buffer and has AddVoice add each voice onto what
 * is already there, then pass every mixed value through Sample for volume and clamping. AddVoice
 * runs the oscillator, low-pass and envelope one sample at a time, with EnvelopeCursor giving the
 * level. The sine table is the only shared state and is only read once filled, so nothing carries
 * over between renders.
 */
namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// Renders a checked recipe to 16-bit mono PCM at 44 100 Hz. Deterministic: the same recipe gives
/// the same samples on every machine (noise comes from a seeded generator, not the game's draws).
/// </summary>
public static class SoundRenderer
{
    public const int SampleRate = 44100;

    public static short[] Render(SoundRecipe recipe)
    {
        var mix = Mix(recipe);
        var pcm = new short[mix.Length];
        var gain = recipe.Volume * 32767f;
        for (var i = 0; i < mix.Length; i++) pcm[i] = Sample(mix[i], gain);
        return pcm;
    }

    /// <summary>
    /// The same samples as <see cref="Render"/>, as little-endian bytes: what a sound device takes, with
    /// no array of samples made on the way.
    /// </summary>
    public static byte[] RenderBytes(SoundRecipe recipe)
    {
        var mix = Mix(recipe);
        var bytes = new byte[mix.Length * 2];
        var gain = recipe.Volume * 32767f;
        for (var i = 0; i < mix.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), Sample(mix[i], gain));
        return bytes;
    }

    private static float[] Mix(SoundRecipe recipe)
    {
        var count = (int)Math.Round(recipe.Length * SampleRate);
        var mix = new float[count];
        // The index goes into each voice's seed, so reordering the voices changes their noise.
        var index = 0;
        foreach (var voice in recipe.AllVoices())
            AddVoice(mix, voice, unchecked(recipe.Seed * 7919 + index++));
        return mix;
    }

    /// <summary>
    /// Voices add up without limit in the float mix, so the clamp belongs here: 1.5 at full volume
    /// is 49150, which becomes 32767 instead of overflowing the cast.
    /// </summary>
    private static short Sample(float mixed, float gain) => (short)Math.Clamp(MathF.Round(mixed * gain), -32767f, 32767f);

    private const int SineTableSize = 4096;
    private const int ControlRate = 32; // vibrato is worked out every 32 samples, well below hearing

    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        // The extra last entry lets SineAt read i + 1 when i is 4095.
        var table = new float[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++) table[i] = MathF.Sin(2f * MathF.PI * i / SineTableSize);
        return table;
    }

    private static void AddVoice(float[] mix, SynthVoice v, int seed)
    {
        var first = (int)Math.Round(v.Start * SampleRate);
        var length = (int)Math.Round(v.Duration * SampleRate);
        var last = Math.Min(mix.Length, first + length);
        // Also keeps a zero length away from the division by length below.
        if (first >= last) return;

        var envelope = new EnvelopeCursor(v.Envelope, length);
        var f0 = v.Frequency;
        var f1 = v.FrequencyEnd ?? f0;
        // A sweep on a pitch scale: the frequency is multiplied by the same step each sample.
        var sweepStep = f1 == f0 ? 1.0 : Math.Pow(f1 / (double)f0, 1.0 / length);
        // Cycles a sample: 440 Hz gives about 0.00998, so one wave takes about 100 samples.
        var step = f0 / (double)SampleRate;
        var phase = 0.0;
        var vibratoPhase = 0.0;
        var vibratoStep = v.VibratoRate * ControlRate / (double)SampleRate;
        // Semitones to octaves, since the wobble is a power of 2: a depth of 1 multiplies the
        // frequency by up to about 1.06.
        var vibratoDepth = v.VibratoDepth / 12.0;
        var wobble = 1.0;
        // The generator below only shifts and XORs, so a state of zero would stay zero for good;
        // the set low bit prevents that.
        var noise = (uint)seed | 1u;
        // Two one-pole low-passes in a row: gentle enough for noise to sound soft rather than muffled.
        var lowpass = v.Lowpass > 0;
        // Share of the gap to the input closed each sample: about 0.13 at 1000 Hz.
        var alpha = lowpass ? 1f - MathF.Exp(-2f * MathF.PI * v.Lowpass / SampleRate) : 1f;
        float lp1 = 0, lp2 = 0;
        var volume = v.Volume;
        var wave = v.Wave;

        for (var i = first; i < last; i++)
        {
            var n = i - first;
            if (vibratoDepth > 0 && n % ControlRate == 0)
            {
                wobble = Math.Pow(2, vibratoDepth * SineAt(vibratoPhase));
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1) vibratoPhase -= 1;
            }

            float sample;
            switch (wave)
            {
                case Waveform.Sine: sample = SineAt(phase); break;
                case Waveform.Square: sample = phase < 0.5 ? 0.8f : -0.8f; break;
                case Waveform.Triangle: sample = 4f * MathF.Abs((float)phase - 0.5f) - 1f; break;
                case Waveform.Saw: sample = 2f * (float)phase - 1f; break;
                default:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    sample = noise * (2f / uint.MaxValue) - 1f;
                    break;
            }
            if (lowpass)
            {
                lp1 += alpha * (sample - lp1);
                lp2 += alpha * (lp1 - lp2);
                sample = lp2;
            }
            mix[i] += sample * volume * envelope.LevelAt(n);

            // Moves on after the sample is taken, so the first one is at phase 0. Adding steps,
            // rather than computing phase from time, keeps the wave unbroken while sweep and
            // vibrato change the frequency.
            phase += step * wobble;
            if (phase >= 1) phase -= Math.Floor(phase);
            step *= sweepStep;
        }
    }

    private static float SineAt(double phase)
    {
        var x = (float)(phase * SineTableSize);
        var i = (int)x;
        var frac = x - i;
        // A phase just under 1 can round up to 4096 as a float; the mask turns that into entry 0.
        i &= SineTableSize - 1;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    /// <summary>The envelope laid out in samples once, so each sample costs a comparison or two.</summary>
    private readonly struct EnvelopeCursor
    {
        private readonly int _attackEnd, _decayEnd, _releaseStart;
        private readonly float _invAttack, _invDecay, _invRelease, _sustain, _releaseFrom;

        public EnvelopeCursor(Envelope e, int length)
        {
            var duration = length / (float)SampleRate;
            float a = e.Attack, d = e.Decay, r = e.Release;
            var total = a + d + r;
            // Stages too long for the voice shrink by one factor and keep their proportions: 0.1,
            // 0.1 and 0.2 s in a 0.2 s voice are halved to 0.05, 0.05 and 0.1.
            if (total > duration && total > 0)
            {
                var k = duration / total;
                a *= k; d *= k; r *= k;
            }
            _attackEnd = (int)(a * SampleRate);
            _decayEnd = _attackEnd + (int)(d * SampleRate);
            _releaseStart = length - (int)(r * SampleRate);
            _invAttack = _attackEnd > 0 ? 1f / _attackEnd : 0;
            _invDecay = _decayEnd > _attackEnd ? 1f / (_decayEnd - _attackEnd) : 0;
            _invRelease = length > _releaseStart ? 1f / (length - _releaseStart) : 0;
            _sustain = e.Sustain;
            _releaseFrom = 1f;
            // The release falls from the level reached where it starts, so there is no jump even
            // when that is not the sustain level. Hold does not read _releaseFrom, so the 1 set
            // above has no effect on it.
            _releaseFrom = Hold(_releaseStart);
        }

        private float Hold(int n) =>
            n < _attackEnd ? n * _invAttack
            : n < _decayEnd ? 1f - (1f - _sustain) * ((n - _attackEnd) * _invDecay)
            : _sustain;

        public float LevelAt(int n) =>
            n < _releaseStart ? Hold(n) : _releaseFrom * Math.Max(0f, 1f - (n - _releaseStart) * _invRelease);
    }
}
