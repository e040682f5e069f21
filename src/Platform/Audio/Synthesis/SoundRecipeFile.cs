/*
 * Turns a JSON sound recipe into a SoundRecipe whose values have been checked, or throws with the
 * reasons it was refused. Load checks the file itself, then hands its text to Parse, which
 * deserializes it and passes the result to Problems. Problems collects messages instead of
 * throwing, so one exception can report several mistakes at once. No state is kept between calls.
 * SoundLibrary catches the exception for each file, records its message and goes on to the next.
 */
namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// Reads sound recipes (content/sounds/&lt;name&gt;.json). Recipes are treated as untrusted: the file,
/// the number of voices, notes and tracks and the length are bounded, every number is range-checked,
/// and every problem names the file and the voice or track it is in.
/// </summary>
public static class SoundRecipeFile
{
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>Reads and checks a recipe file; throws <see cref="InvalidDataException"/> naming the file.</summary>
    public static SoundRecipe Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException($"{path}: the file is missing.");
        // Checked before the length, since the length reported for a pipe or device does not bound
        // what a read would return.
        if (Storage.NativeFiles.KindOfTarget(path) != Storage.FileKind.Regular) throw new InvalidDataException($"{path}: not a regular file.");
        // Compared before the text is read, so an oversized file is never loaded into memory;
        // exactly 262144 bytes still passes.
        if (info.Length > MaxFileBytes)
            throw new InvalidDataException($"{path}: {info.Length} bytes is more than the {MaxFileBytes} a sound recipe may have.");
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads and checks a recipe; <paramref name="source"/> names it in errors.</summary>
    public static SoundRecipe Parse(string json, string source)
    {
        if (Storage.DataFileJson.LoneSurrogate(json, source) is { } lone) throw new InvalidDataException(lone);
        var recipe = Storage.DataFileJson.Read(json, source, SoundRecipeJson.Default.SoundRecipe);
        // JSON that is just the word null is valid and deserializes to no object.
        if (recipe == null) throw new InvalidDataException($"{source}: the file holds no recipe.");
        var problems = Problems(recipe);
        if (problems.Count > 0) throw new InvalidDataException($"{source}: {string.Join(" ", problems)}");
        return recipe;
    }

    /// <summary>
    /// Returns an empty list for an acceptable recipe. Cheap structural checks come first, because
    /// each later stage relies on the earlier ones having passed.
    /// </summary>
    private static List<string> Problems(SoundRecipe r)
    {
        var problems = new List<string>();
        void Range(string where, string name, float value, float min, float max)
        {
            // NaN needs its own test because every comparison with it is false; infinities already
            // fail the bounds, which are inclusive.
            if (float.IsNaN(value) || value < min || value > max)
                problems.Add($"{where}{name} is {value}; it must be between {min} and {max}.");
        }

        Range("", "volume", r.Volume, 0, 1);
        if (r.Voices == null || r.Tracks == null) { problems.Add("voices and tracks must be lists."); return problems; }
        if (r.Voices.Count > SoundRecipe.MaxVoices) problems.Add($"{r.Voices.Count} voices is more than {SoundRecipe.MaxVoices}.");
        if (r.Tracks.Count > SoundRecipe.MaxTracks) problems.Add($"{r.Tracks.Count} tracks is more than {SoundRecipe.MaxTracks}.");
        // Stops before the loops, so they walk at most 64 voices and 8 tracks.
        if (problems.Count > 0) return problems;
        if (r.Voices.Count == 0 && r.Tracks.Count == 0) problems.Add("it has neither voices nor tracks.");

        for (var i = 0; i < r.Voices.Count; i++)
        {
            var v = r.Voices[i];
            var at = $"voices[{i}].";
            if (v == null) { problems.Add($"voices[{i}] is empty."); continue; }
            if (!Enum.IsDefined(v.Wave)) problems.Add($"{at}wave is not a waveform.");
            Range(at, "frequency", v.Frequency, 10, 20000);
            if (v.FrequencyEnd is { } end) Range(at, "frequencyEnd", end, 10, 20000);
            Range(at, "start", v.Start, 0, SoundRecipe.MaxSeconds);
            Range(at, "duration", v.Duration, 0.001f, SoundRecipe.MaxSeconds);
            Shape(at, v.Attack, v.Decay, v.Sustain, v.Release, v.Volume, v.Lowpass);
            Range(at, "vibratoRate", v.VibratoRate, 0, 50);
            Range(at, "vibratoDepth", v.VibratoDepth, 0, 12);
        }

        var notes = 0;
        for (var i = 0; i < r.Tracks.Count; i++)
        {
            var t = r.Tracks[i];
            var at = $"tracks[{i}].";
            if (t == null) { problems.Add($"tracks[{i}] is empty."); continue; }
            if (!Enum.IsDefined(t.Wave)) problems.Add($"{at}wave is not a waveform.");
            Range(at, "tempo", t.Tempo, 20, 600);
            Range(at, "start", t.Start, 0, SoundRecipe.MaxSeconds);
            Range(at, "gate", t.Gate, 0.05f, 1);
            Shape(at, t.Attack, t.Decay, t.Sustain, t.Release, t.Volume, t.Lowpass);
            try
            {
                // A chord costs one note per frequency, so three frequencies add 3; an entry
                // without any still adds 1. The total runs across all tracks.
                foreach (var n in TuneNotes.Parse(t.Notes)) notes += Math.Max(1, n.Frequencies.Length);
            }
            catch (FormatException e) { problems.Add($"{at}notes: {e.Message}."); }
        }
        if (notes > SoundRecipe.MaxNotes) problems.Add($"{notes} notes is more than {SoundRecipe.MaxNotes}.");

        // Length and AllVoices use every entry without null checks, divide by the tempo and read
        // the notes again, so they run only once all entries have passed.
        if (problems.Count > 0) return problems;
        if (r.Length > SoundRecipe.MaxSeconds)
            problems.Add($"it lasts {r.Length:0.###} s, more than {SoundRecipe.MaxSeconds} s.");
        // Length alone does not bound the work: 64 voices of 120 s starting together last 120 s
        // but sound for 7680 s, over the limit of 2000.
        var sounding = r.AllVoices().Sum(v => (double)v.Duration);
        if (sounding > SoundRecipe.MaxVoiceSeconds)
            problems.Add($"its voices sound for {sounding:0} s in all, more than {SoundRecipe.MaxVoiceSeconds} s.");
        return problems;

        // Holds the checks that voices and tracks have in common.
        void Shape(string at, float attack, float decay, float sustain, float release, float volume, float lowpass)
        {
            Range(at, "attack", attack, 0, SoundRecipe.MaxSeconds);
            Range(at, "decay", decay, 0, SoundRecipe.MaxSeconds);
            Range(at, "sustain", sustain, 0, 1);
            Range(at, "release", release, 0, SoundRecipe.MaxSeconds);
            Range(at, "volume", volume, 0, 1);
            Range(at, "lowpass", lowpass, 0, 20000);
        }
    }
}
