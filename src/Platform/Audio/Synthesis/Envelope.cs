namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release over a note's sounding time: up to full level in the attack, down
/// to the sustain level in the decay, held, and down to silence in the release, which ends with the
/// note. When the three parts are longer than the note they shrink together to fit.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Default => new(0.01f, 0.1f, 0.7f, 0.05f);

    /// <summary>Level from 0 to 1 at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float LevelAt(float t, float duration)
    {
        var a = Attack;
        var d = Decay;
        var r = Release;
        var total = a + d + r;
        if (total > duration && total > 0)
        {
            var k = duration / total;
            a *= k; d *= k; r *= k;
        }

        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - Sustain) * ((t - a) / d);
        else level = Sustain;

        var releaseStart = duration - r;
        if (t > releaseStart && r > 0)
        {
            // The release starts from wherever the note had got to.
            var from = releaseStart < a ? releaseStart / Math.Max(a, 1e-6f)
                : releaseStart < a + d ? 1f - (1f - Sustain) * ((releaseStart - a) / Math.Max(d, 1e-6f))
                : Sustain;
            level = from * Math.Max(0f, 1f - (t - releaseStart) / r);
        }
        return Math.Clamp(level, 0f, 1f);
    }
}
