namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// How to make one sound: voices (several starting together make a chord) and tune tracks, mixed
/// and scaled by <see cref="Volume"/>. Its length is known without rendering: the end of the last
/// voice or track.
/// </summary>
public sealed record SoundRecipe
{
    public const float MaxSeconds = 120f;
    public const int MaxVoices = 64;
    public const int MaxTracks = 8;
    public const int MaxNotes = 4096;

    /// <summary>Bound on the summed sounding time of all voices, which is what rendering costs.</summary>
    public const float MaxVoiceSeconds = 2000f;

    public float Volume { get; set; } = 1f;

    /// <summary>Meant to repeat (rubbing, shower, dryer, background tune): its end joins its start.</summary>
    public bool Loop { get; set; }

    /// <summary>Seed of the noise voices, so a sound renders the same every time.</summary>
    public int Seed { get; set; } = 1;

    public IReadOnlyList<SynthVoice> Voices { get; set; } = Array.Empty<SynthVoice>();
    public IReadOnlyList<TuneTrack> Tracks { get; set; } = Array.Empty<TuneTrack>();

    /// <summary>Seconds from the start to the end of the last voice or track.</summary>
    public float Length
    {
        get
        {
            var end = 0f;
            foreach (var v in Voices) end = Math.Max(end, v.End);
            foreach (var t in Tracks) end = Math.Max(end, t.Start + TuneNotes.Beats(t.Notes) * 60f / t.Tempo);
            return end;
        }
    }

    /// <summary>Every voice to render: the recipe's own, then each track's notes as voices.</summary>
    public IEnumerable<SynthVoice> AllVoices()
    {
        foreach (var v in Voices) yield return v;
        foreach (var t in Tracks)
            foreach (var v in TuneNotes.Voices(t))
                yield return v;
    }
}
