/*
 * Turns the note text of a tune track into voices for the synthesiser. Parse splits and checks the
 * text, using Frequency for each pitch name, and throws on the first bad note. Voices walks the
 * parsed notes with a running time and gives one voice for each pitch, while Beats adds up the
 * same parse and turns a failure into 0.
 */
using System.Globalization;

namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>Reads the note lists of tune tracks ("C5:1 E5:0.5 C4+E4+G4:2 R:1").</summary>
internal static class TuneNotes
{
    public const float MaxBeats = 64f;

    /// <summary>
    /// A chord has several frequencies; a rest has an empty array but still takes up its beats.
    /// </summary>
    public readonly record struct Note(float[] Frequencies, float Beats);

    /// <summary>The notes of a list; throws <see cref="FormatException"/> on the first that does not read.</summary>
    public static List<Note> Parse(string notes)
    {
        var list = new List<Note>();
        foreach (var token in (notes ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.LastIndexOf(':');
            // Refuses a missing colon (-1) and an empty pitch (0) alike.
            if (colon <= 0) throw new FormatException($"note \"{token}\" needs its beats, as in \"C5:1\"");
            // Written as !(beats > 0) so that NaN, which TryParse accepts, is refused too.
            if (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var beats)
                || !(beats > 0) || beats > MaxBeats)
                throw new FormatException($"note \"{token}\" has beats that are not a number above 0 and at most {MaxBeats}");
            var pitch = token[..colon];
            if (pitch is "R" or "r") { list.Add(new Note(Array.Empty<float>(), beats)); continue; }
            var parts = pitch.Split('+');
            var freqs = new float[parts.Length];
            for (var i = 0; i < parts.Length; i++)
                freqs[i] = Frequency(parts[i]) ?? throw new FormatException($"note \"{token}\": \"{parts[i]}\" is not a note such as C5, F#4 or Bb3");
            list.Add(new Note(freqs, beats));
        }
        return list;
    }

    /// <summary>Total beats of a list that has already been checked; 0 for one that does not read.</summary>
    public static float Beats(string notes)
    {
        try
        {
            var sum = 0f;
            foreach (var n in Parse(notes)) sum += n.Beats;
            return sum;
        }
        catch (FormatException) { return 0; }
    }

    /// <summary>
    /// Runs lazily, so a bad note list throws when the voices are enumerated, not when this is
    /// called.
    /// </summary>
    public static IEnumerable<SynthVoice> Voices(TuneTrack track)
    {
        // Seconds a beat: at tempo 120 it is 0.5, so "C5:1" with gate 0.9 sounds for 0.45 s and
        // the next note starts at 0.5 s.
        var beat = 60f / track.Tempo;
        var at = track.Start;
        foreach (var note in Parse(track.Notes))
        {
            var length = note.Beats * beat;
            foreach (var f in note.Frequencies)
            {
                yield return new SynthVoice
                {
                    Wave = track.Wave,
                    Frequency = f,
                    Start = at,
                    Duration = length * track.Gate,
                    Attack = track.Attack,
                    Decay = track.Decay,
                    Sustain = track.Sustain,
                    Release = track.Release,
                    Volume = track.Volume,
                    Lowpass = track.Lowpass,
                };
            }
            // Advances by the full length, not the gated one, and once a note: chord voices start
            // together and rests leave silence.
            at += length;
        }
    }

    /// <summary>Equal-tempered frequency of a note name ("A4" is 440 Hz), or null.</summary>
    public static float? Frequency(string name)
    {
        if (name.Length < 2) return null;
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return null;
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        // Exactly one octave digit must be left. The length test comes first, so "C#" returns null
        // before the index runs past its end.
        if (i != name.Length - 1 || name[i] < '0' || name[i] > '8') return null;
        // A4 is 12 * 5 + 9 = 69, the reference below; Bb3 is 12 * 4 + 10 = 58, about 233 Hz. Cb4
        // gives 59, the same as B3.
        var midi = 12 * (name[i] - '0' + 1) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
