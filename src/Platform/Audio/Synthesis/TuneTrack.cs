namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// A line of a tune: notes in beats at a tempo, all on one waveform. Notes are written
/// "C5:1" (note and octave, then beats), "F#4:0.5", "Bb3:2", "C4+E4+G4:1" for a chord and "R:1"
/// for a rest, separated by spaces.
/// </summary>
public sealed record TuneTrack
{
    public Waveform Wave { get; set; } = Waveform.Triangle;

    /// <summary>Beats a minute.</summary>
    public float Tempo { get; set; } = 120f;

    /// <summary>Seconds into the sound at which the first note starts.</summary>
    public float Start { get; set; }

    /// <summary>Share of each note's beats that it sounds for (the rest is a gap before the next).</summary>
    public float Gate { get; set; } = 0.9f;

    public float Attack { get; set; } = 0.01f;
    public float Decay { get; set; } = 0.12f;
    public float Sustain { get; set; } = 0.6f;
    public float Release { get; set; } = 0.08f;

    public float Volume { get; set; } = 0.3f;
    public float Lowpass { get; set; }

    public string Notes { get; set; } = "";
}
