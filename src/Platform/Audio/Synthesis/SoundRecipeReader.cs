/*
 * Walks the JSON token by token in one forward pass and builds the recipe records as it goes. Read
 * starts the pass, Recipe handles the outer object, List handles the arrays, and Voice and Track
 * handle their items. They share one convention: a method is entered with the reader on the first
 * token of its value and leaves it on the last, so the caller's next call to Next moves on to what
 * follows. The reader is a struct that holds the position, so it is passed by ref throughout; a
 * copy would leave the caller behind.
 */
using System.Text;
using System.Text.Json;

namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// Reads a recipe's JSON straight off a <see cref="Utf8JsonReader"/>. The general serialiser spent
/// 70–100 ms of the start building its picture of the recipe types before the first file was read;
/// this reads the same files into the same records (same defaults, same refusals: comments and
/// trailing commas allowed, unknown keys, wrong kinds and integer wave names refused) in well under
/// a millisecond.
/// </summary>
internal static class SoundRecipeReader
{
    /// <summary>
    /// A recipe nests three deep (recipe, list, item), so this leaves room while bounding the
    /// nesting the reader will accept.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>
    /// Keys absent from the JSON keep the values of these instances, so defaults are written once,
    /// in the records. Sharing them works because their properties are init-only and "with" makes a
    /// copy.
    /// </summary>
    private static readonly SoundRecipe RecipeDefaults = new();
    private static readonly SynthVoice VoiceDefaults = new();
    private static readonly TuneTrack TrackDefaults = new();

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>The recipe, or null for a file holding just <c>null</c>; a broken file throws <see cref="InvalidDataException"/> with file:line.</summary>
    public static SoundRecipe? Read(string json, string source)
    {
        // The same array feeds the reader and is passed along to Fault, which turns the reader's
        // byte offset into a line number.
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            Next(ref reader, bytes, source, "$");
            // End is called on this path too, so text after a bare null is refused just as it is
            // after a recipe.
            if (reader.TokenType == JsonTokenType.Null) { End(ref reader, bytes, source); return null; }
            var recipe = Recipe(ref reader, bytes, source);
            End(ref reader, bytes, source);
            return recipe;
        }
        catch (JsonException e)
        {
            // Malformed JSON surfaces as JsonException from the reader. Rewrapping it gives
            // callers a single exception type, with the cause kept as the inner exception;
            // exceptions made by Fault pass this catch untouched.
            throw new InvalidDataException(Content.DataFileJson.Problem(source, e), e);
        }
    }

    /// <summary>
    /// One more read makes the reader examine what follows the value. It returns false when just
    /// white space or comments remain.
    /// </summary>
    private static void End(ref Utf8JsonReader reader, byte[] bytes, string source)
    {
        if (reader.Read()) throw Fault(ref reader, bytes, source, "$", "there is more after the recipe");
    }

    /// <summary>
    /// Gathers the values in locals and builds the record once at the end, since init-only
    /// properties cannot be assigned later.
    /// </summary>
    private static SoundRecipe Recipe(ref Utf8JsonReader reader, byte[] bytes, string source)
    {
        Expect(ref reader, bytes, source, "$", JsonTokenType.StartObject);
        var d = RecipeDefaults;
        float volume = d.Volume;
        bool loop = d.Loop;
        int seed = d.Seed;
        IReadOnlyList<SynthVoice> voices = d.Voices;
        IReadOnlyList<TuneTrack> tracks = d.Tracks;
        while (true)
        {
            Next(ref reader, bytes, source, "$");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            // Inside an object a token that is not its end is a property name, so the string is
            // not null.
            var key = reader.GetString()!;
            var at = "$." + key;
            // Moves from the key to its value before the switch, so each case starts on the value
            // it reads.
            Next(ref reader, bytes, source, at);
            // Keys match by exact case, so "Volume" is refused. A repeated key replaces the
            // earlier value; a second "voices" does not append to the first.
            switch (key)
            {
                case "volume": volume = Float(ref reader, bytes, source, at); break;
                case "loop": loop = Bool(ref reader, bytes, source, at); break;
                case "seed": seed = Int(ref reader, bytes, source, at); break;
                // A null list is let through on purpose of the null-forgiving mark;
                // SoundRecipeFile.Problems then reports it.
                case "voices": voices = List(ref reader, bytes, source, at, Voice)!; break;
                case "tracks": tracks = List(ref reader, bytes, source, at, Track)!; break;
                default: throw Unknown(ref reader, bytes, source, at);
            }
        }
        return new SoundRecipe { Volume = volume, Loop = loop, Seed = seed, Voices = voices, Tracks = tracks };
    }

    /// <summary>
    /// A delegate of its own is needed because Func cannot express a ref parameter.
    /// </summary>
    private delegate T ItemReader<T>(ref Utf8JsonReader reader, byte[] bytes, string source, string at);

    /// <summary>
    /// Reads an array of voices or tracks through the given item reader. Null items are kept as
    /// nulls, so positions in the list match those in the JSON and Problems can name the empty one.
    /// </summary>
    private static List<T?>? List<T>(ref Utf8JsonReader reader, byte[] bytes, string source, string at, ItemReader<T> item) where T : class
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, bytes, source, at, JsonTokenType.StartArray);
        var list = new List<T?>();
        while (true)
        {
            // The count so far is the index of the item about to be read, giving paths such as
            // $.voices[2] for the third voice.
            var here = $"{at}[{list.Count}]";
            Next(ref reader, bytes, source, here);
            if (reader.TokenType == JsonTokenType.EndArray) return list;
            list.Add(reader.TokenType == JsonTokenType.Null ? null : item(ref reader, bytes, source, here));
        }
    }

    /// <summary>
    /// Starts from the defaults and replaces one property per key. An empty object is therefore a
    /// valid voice: a 440 Hz sine lasting 0.2 s.
    /// </summary>
    private static SynthVoice Voice(ref Utf8JsonReader reader, byte[] bytes, string source, string at)
    {
        Expect(ref reader, bytes, source, at, JsonTokenType.StartObject);
        var result = VoiceDefaults;
        while (true)
        {
            Next(ref reader, bytes, source, at);
            if (reader.TokenType == JsonTokenType.EndObject) break;
            var key = reader.GetString()!;
            var here = at + "." + key;
            Next(ref reader, bytes, source, here);
            switch (key)
            {
                case "wave": result = result with { Wave = Wave(ref reader, bytes, source, here) }; break;
                case "frequency": result = result with { Frequency = Float(ref reader, bytes, source, here) }; break;
                // Null is accepted here, unlike for the voice's other numbers, because it has a
                // meaning: no sweep, the start frequency holds.
                case "frequencyEnd": result = result with { FrequencyEnd = reader.TokenType == JsonTokenType.Null ? null : Float(ref reader, bytes, source, here) }; break;
                case "start": result = result with { Start = Float(ref reader, bytes, source, here) }; break;
                case "duration": result = result with { Duration = Float(ref reader, bytes, source, here) }; break;
                case "attack": result = result with { Attack = Float(ref reader, bytes, source, here) }; break;
                case "decay": result = result with { Decay = Float(ref reader, bytes, source, here) }; break;
                case "sustain": result = result with { Sustain = Float(ref reader, bytes, source, here) }; break;
                case "release": result = result with { Release = Float(ref reader, bytes, source, here) }; break;
                case "volume": result = result with { Volume = Float(ref reader, bytes, source, here) }; break;
                case "lowpass": result = result with { Lowpass = Float(ref reader, bytes, source, here) }; break;
                case "vibratoRate": result = result with { VibratoRate = Float(ref reader, bytes, source, here) }; break;
                case "vibratoDepth": result = result with { VibratoDepth = Float(ref reader, bytes, source, here) }; break;
                default: throw Unknown(ref reader, bytes, source, here);
            }
        }
        return result;
    }

    /// <summary>
    /// Works as Voice does, starting from the track defaults. Notes are stored as text here; their
    /// spelling is checked later through TuneNotes.Parse.
    /// </summary>
    private static TuneTrack Track(ref Utf8JsonReader reader, byte[] bytes, string source, string at)
    {
        Expect(ref reader, bytes, source, at, JsonTokenType.StartObject);
        var result = TrackDefaults;
        while (true)
        {
            Next(ref reader, bytes, source, at);
            if (reader.TokenType == JsonTokenType.EndObject) break;
            var key = reader.GetString()!;
            var here = at + "." + key;
            Next(ref reader, bytes, source, here);
            switch (key)
            {
                case "wave": result = result with { Wave = Wave(ref reader, bytes, source, here) }; break;
                case "tempo": result = result with { Tempo = Float(ref reader, bytes, source, here) }; break;
                case "start": result = result with { Start = Float(ref reader, bytes, source, here) }; break;
                case "gate": result = result with { Gate = Float(ref reader, bytes, source, here) }; break;
                case "attack": result = result with { Attack = Float(ref reader, bytes, source, here) }; break;
                case "decay": result = result with { Decay = Float(ref reader, bytes, source, here) }; break;
                case "sustain": result = result with { Sustain = Float(ref reader, bytes, source, here) }; break;
                case "release": result = result with { Release = Float(ref reader, bytes, source, here) }; break;
                case "volume": result = result with { Volume = Float(ref reader, bytes, source, here) }; break;
                case "lowpass": result = result with { Lowpass = Float(ref reader, bytes, source, here) }; break;
                case "notes":
                    // GetString gives null for a null token, and TuneNotes.Parse treats that as a
                    // track without notes.
                    if (reader.TokenType != JsonTokenType.String && reader.TokenType != JsonTokenType.Null)
                        throw Fault(ref reader, bytes, source, here, "notes must be a string");
                    result = result with { Notes = reader.GetString()! };
                    break;
                default: throw Unknown(ref reader, bytes, source, here);
            }
        }
        return result;
    }

    private static Waveform Wave(ref Utf8JsonReader reader, byte[] bytes, string source, string at)
    {
        // Names are read as the serialiser reads them: any letter case, spaces around them allowed,
        // but never a number.
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString()!;
            var trimmed = name.AsSpan().Trim();
            // Enum.TryParse also accepts numeric text such as "3" or "-1", so the first character
            // is tested beforehand. It ignores surrounding spaces itself, which is why the
            // untrimmed name can be passed to it.
            if (trimmed.Length > 0 && !char.IsDigit(trimmed[0]) && trimmed[0] != '-' && trimmed[0] != '+'
                && Enum.TryParse<Waveform>(name, ignoreCase: true, out var wave))
                return wave;
        }
        throw Fault(ref reader, bytes, source, at, "the wave must be one of sine, square, triangle, saw or noise");
    }

    /// <summary>
    /// Takes JSON numbers only, so a quoted "0.5" is refused. Limits are not checked here; that is
    /// left to SoundRecipeFile.Problems.
    /// </summary>
    private static float Float(ref Utf8JsonReader reader, byte[] bytes, string source, string at)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetSingle(out var value)) return value;
            // Too big for a float: it reads as infinite, and the range checks then name it.
            if (float.TryParse(reader.ValueSpan, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value)) return value;
        }
        throw Fault(ref reader, bytes, source, at, "the value must be a number");
    }

    /// <summary>
    /// Fractions such as 1.5 and values outside the 32-bit range such as 3000000000 are refused,
    /// not rounded or wrapped.
    /// </summary>
    private static int Int(ref Utf8JsonReader reader, byte[] bytes, string source, string at)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value)) return value;
        throw Fault(ref reader, bytes, source, at, "the value must be a whole number");
    }

    private static bool Bool(ref Utf8JsonReader reader, byte[] bytes, string source, string at) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Fault(ref reader, bytes, source, at, "the value must be true or false"),
    };

    private static void Next(ref Utf8JsonReader reader, byte[] bytes, string source, string at)
    {
        // Malformed text makes the reader throw JsonException instead of returning false; the
        // catch in the outer Read handles that.
        if (!reader.Read()) throw Fault(ref reader, bytes, source, at, "the file ends too soon");
    }

    /// <summary>
    /// Callers ask for the start of a list or of an object, so two messages are enough.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, byte[] bytes, string source, string at, JsonTokenType kind)
    {
        if (reader.TokenType != kind)
            throw Fault(ref reader, bytes, source, at, kind == JsonTokenType.StartArray ? "a list is needed here" : "an object is needed here");
    }

    /// <summary>
    /// Takes the key from the end of the path: $.voices[2].pitch gives 'pitch'.
    /// </summary>
    private static InvalidDataException Unknown(ref Utf8JsonReader reader, byte[] bytes, string source, string at) =>
        Fault(ref reader, bytes, source, at, $"'{at[(at.LastIndexOf('.') + 1)..]}' is not a recipe key");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw" and the compiler
    /// knows that the path ends there.
    /// </summary>
    private static InvalidDataException Fault(ref Utf8JsonReader reader, byte[] bytes, string source, string at, string what)
    {
        var end = (int)Math.Min(reader.TokenStartIndex, bytes.Length);
        var line = 1;
        for (var i = 0; i < end; i++) if (bytes[i] == (byte)'\n') line++;
        if (at != "$") what += $" (at {at})";
        return new InvalidDataException($"{source}:{line}: {what}");
    }
}
