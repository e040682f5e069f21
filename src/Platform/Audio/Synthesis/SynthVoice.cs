namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// One voice of a recipe: a waveform at a frequency that sweeps (on a pitch scale) from
/// <see cref="Frequency"/> to <see cref="FrequencyEnd"/>, starting at <see cref="Start"/> seconds for
/// <see cref="Duration"/> seconds, shaped by an envelope and scaled by <see cref="Volume"/>.
/// </summary>
public sealed record SynthVoice
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Hertz at the start; for noise, ignored.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Hertz at the end; null keeps the start frequency.</summary>
    public float? FrequencyEnd { get; init; }

    public float Start { get; init; }
    public float Duration { get; init; } = 0.2f;

    public float Attack { get; init; } = Envelope.Default.Attack;
    public float Decay { get; init; } = Envelope.Default.Decay;
    public float Sustain { get; init; } = Envelope.Default.Sustain;
    public float Release { get; init; } = Envelope.Default.Release;

    public float Volume { get; init; } = 0.5f;

    /// <summary>Cut-off of a simple low-pass in hertz (0: none); softens noise into rustles and hisses.</summary>
    public float Lowpass { get; init; }

    /// <summary>Pitch wobble: how many times a second, and how far in semitones.</summary>
    public float VibratoRate { get; init; }

    public float VibratoDepth { get; init; }

    public Envelope Envelope => new(Attack, Decay, Sustain, Release);

    public float End => Start + Duration;
}
