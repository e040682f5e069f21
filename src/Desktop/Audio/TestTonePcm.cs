namespace CuddleClinic.Desktop.Audio;

/// <summary>
/// A stand-in for the sound synthesiser: every name gives a short soft tone whose pitch follows the
/// name, so different sounds can be told apart by ear and a test can find the tone in the mix.
/// </summary>
public sealed class TestTonePcm : IPcmSource
{
    public const int Rate = 44100;

    public TestTonePcm(float seconds = 0.25f, IReadOnlyCollection<string>? names = null)
    {
        Seconds = seconds;
        Names = names ?? Array.Empty<string>();
    }

    public float Seconds { get; }

    /// <summary>The names it says it knows (none by default: every name gives a tone all the same).</summary>
    public IReadOnlyCollection<string> Names { get; }

    /// <summary>The tone's pitch for a name: 330 to 880 Hz.</summary>
    public static float FrequencyOf(string name)
    {
        uint h = 2166136261;
        foreach (var c in name) h = (h ^ c) * 16777619;
        return 330f + h % 551;
    }

    public bool TryGetPcm(string name, out short[] samples, out int rate)
    {
        rate = Rate;
        var n = Math.Max(1, (int)(Seconds * Rate));
        samples = new short[n];
        var f = FrequencyOf(name);
        var fade = Math.Min(n / 4, Rate / 100);
        for (var i = 0; i < n; i++)
        {
            var envelope = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)Math.Max(1, fade));
            samples[i] = (short)(MathF.Sin(2 * MathF.PI * f * i / Rate) * 0.4f * envelope * short.MaxValue);
        }
        return true;
    }
}
