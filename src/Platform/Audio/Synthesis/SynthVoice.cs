namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// One voice of a recipe: a waveform at a frequency that sweeps (on a pitch scale) from
/// <see cref="Frequency"/> to <see cref="FrequencyEnd"/>, starting at <see cref="Start"/> seconds for
/// <see cref="Duration"/> seconds, shaped by an envelope and scaled by <see cref="Volume"/>.
/// </summary>
public sealed record SynthVoice
{
    public Waveform Wave { get; set; } = Waveform.Sine;

    /// <summary>Hertz at the start; for noise, ignored.</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>Hertz at the end; null keeps the start frequency.</summary>
    public float? FrequencyEnd { get; set; }

    public float Start { get; set; }
    public float Duration { get; set; } = 0.2f;

    public float Attack { get; set; } = Envelope.Default.Attack;
    public float Decay { get; set; } = Envelope.Default.Decay;
    public float Sustain { get; set; } = Envelope.Default.Sustain;
    public float Release { get; set; } = Envelope.Default.Release;

    public float Volume { get; set; } = 0.5f;

    /// <summary>Cut-off of a simple low-pass in hertz (0: none); softens noise into rustles and hisses.</summary>
    public float Lowpass { get; set; }

    /// <summary>Pitch wobble: how many times a second, and how far in semitones.</summary>
    public float VibratoRate { get; set; }

    public float VibratoDepth { get; set; }

    // Worked out from the keys above, never read from a file (a recipe that names them is read as
    // before, the value passed over): left out of the recipe reader's set-up, which spares a start
    // the reader's code for the envelope's type.
    [System.Text.Json.Serialization.JsonIgnore]
    public Envelope Envelope => new(Attack, Decay, Sustain, Release);

    [System.Text.Json.Serialization.JsonIgnore]
    public float End => Start + Duration;
}
