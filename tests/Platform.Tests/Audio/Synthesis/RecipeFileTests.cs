/*
 * Tests how sound recipes in JSON are accepted and refused. The Unfit texts go through
 * SoundRecipeFile.Parse, which also enforces value ranges, note syntax and limits on length and
 * work. The Readable and Unreadable texts go to DataFileJson.Read, whose result or refusal must
 * match that of the general serialiser. One test loads a mixed folder through SoundLibrary, where
 * a bad recipe becomes a reported problem instead of an exception.
 */
using CuddleClinic.Platform.Storage;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using CuddleClinic.Platform.Audio.Synthesis;

namespace CuddleClinic.Platform.Tests.Audio.Synthesis;

public class RecipeFileTests
{
    /// <summary>
    /// Short voices keep other limits out of the way: 65 of them make 6.5 s of sound in total, so
    /// their number is what gets refused.
    /// </summary>
    private static string Voices(int count) =>
        "{ \"voices\": [" + string.Join(",", Enumerable.Repeat("{ \"duration\": 0.1 }", count)) + "] }";

    // One chord of many voices held for a minute: within the length bound, but slow to render.
    private static string LongChord(int voices) =>
        "{ \"tracks\": [ { \"tempo\": 60, \"gate\": 1, \"notes\": \"" + string.Join("+", Enumerable.Repeat("C4", voices)) + ":60\" } ] }";

    /// <summary>
    /// Worked limits: at tempo 60 a chord of 60 beats lasts 60 s, and 40 such voices make 2400 s of
    /// rendering, over 2000. A start of 100 plus a duration of 30 ends at 130 s, over 120. At tempo
    /// 20 a beat takes 3 s, so twice 64 beats lasts 384 s. The value 1e60 is too large for a float,
    /// so its fragment stops before the number. Indexes in the messages count from zero.
    /// </summary>
    public static TheoryData<string, string> Unfit() => new()
    {
        { LongChord(40), "more than 2000 s" },
        { Voices(65), "65 voices is more than 64" },
        { """{ "voices": [ { "start": 100, "duration": 30 } ] }""", "more than 120 s" },
        { """{ "voices": [ { "duration": 121 } ] }""", "voices[0].duration is 121" },
        { """{ "voices": [ { "wave": "kazoo" } ] }""", "voices[0].wave" },
        { """{ "voices": [ { "duration": 0.1 }, { "frequency": 0 } ] }""", "voices[1].frequency is 0" },
        { """{ "voices": [ { "volume": 2 } ] }""", "voices[0].volume is 2" },
        { """{ "voices": [ { "frequency": 1e60 } ] }""", "voices[0].frequency is" },
        { """{ "voices": [ { "pitch": 3 } ] }""", "pitch" },
        { """{ "tracks": [ { "notes": "C5:1 H2:1" } ] }""", "tracks[0].notes: note \"H2:1\"" },
        { """{ "tracks": [ { "notes": "C5" } ] }""", "needs its beats" },
        { """{ "tracks": [ { "tempo": 1000, "notes": "C5:1" } ] }""", "tracks[0].tempo is 1000" },
        { """{ "tracks": [ { "tempo": 20, "notes": "C5:64 C5:64" } ] }""", "more than 120 s" },
        { """{ "volume": 0.5 }""", "neither voices nor tracks" },
        { """{ "voices": [ """, "recipe.json" },
    };

    [Theory]
    [MemberData(nameof(Unfit))]
    public void An_unfit_recipe_is_refused_with_an_error_naming_the_file_and_the_place(string json, string fragment)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundRecipeFile.Parse(json, "sounds/recipe.json"));
        Assert.StartsWith("sounds/recipe.json", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void A_folder_with_a_broken_or_oversized_recipe_still_loads_the_others()
    {
        var folder = Directory.CreateTempSubdirectory("sounds-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "good.json"), """{ "voices": [ { "duration": 0.1 } ] }""");
            File.WriteAllText(Path.Combine(folder, "broken.json"), """{ "voices": [ { "wave": "kazoo" } ] }""");
            // In ASCII a character is one byte, so the two braces put this file two bytes over the
            // limit.
            File.WriteAllText(Path.Combine(folder, "huge.json"), "{" + new string(' ', (int)SoundRecipeFile.MaxFileBytes) + "}", Encoding.ASCII);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a recipe");
            var logged = new List<string>();

            var lib = new SoundLibrary(folder, logged.Add);

            // Names come without the extension. The text file appears neither here nor among the
            // problems, which number two for the two bad recipes.
            Assert.Equal(new[] { "good" }, lib.Names);
            Assert.Equal(2, lib.Problems.Count);
            Assert.Contains(lib.Problems, p => p.Contains("broken.json") && p.Contains("voices[0].wave"));
            Assert.Contains(lib.Problems, p => p.Contains("huge.json") && p.Contains("bytes"));
            // The callback must receive the same messages in the same order as Problems keeps
            // them.
            Assert.Equal(lib.Problems, logged);
        }
        finally { Directory.Delete(folder, true); }
    }

    // The general serialiser with the options recipes were always read with: the reference the
    // generated reader must agree with, key for key and default for default.
    private static readonly JsonSerializerOptions General = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 8,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>
    /// Properties without a setter are left out of the text, so the comparison covers what a file
    /// can set.
    /// </summary>
    private static readonly JsonSerializerOptions Writing = new(General) { IgnoreReadOnlyProperties = true };

    private static string Written(SoundRecipe? r) => JsonSerializer.Serialize(r, Writing);

    /// <summary>
    /// Many cases pin down how the general serialiser treats enum text: spaces around a name, other
    /// casing, several names joined by commas and a trailing comma all read. The case with end and
    /// envelope must also read, not fail as unknown keys. Null is tried as a value, as a list, as a
    /// voice and as the whole document.
    /// </summary>
    public static TheoryData<string> Readable()
    {
        var data = new TheoryData<string>
        {
            """{ "loop": true, "seed": 7, "volume": 0.25, "voices": [ { "wave": "noise", "frequencyEnd": 300, "lowpass": 900 } ], }""",
            """{ "voices": [ { "frequencyEnd": null, "vibratoRate": 6, "vibratoDepth": 0.2 }, null ] }""",
            """{ "tracks": [ { "wave": "saw", "tempo": 90, "gate": 0.5, "notes": "C4+E4:1 R:1" } ], "loop": false }""",
            "// a comment first\n{ \"voices\": [ {} ] /* and after */ }",
            """{ "voices": null }""",
            """{ "voices": [ { "wave": " sine " } ] }""",
            """{ "voices": [ { "wave": "sine, square" } ] }""",
            """{ "voices": [ { "wave": "Triangle,saw" } ] }""",
            """{ "voices": [ { "end": 1, "envelope": { "attack": 2 } } ] }""",
            """{ "voices": [ { "wave": "sine, " }, { "wave": "\tnoise\n" } ] }""",
            """{ "voices": [ { "wave": "Square" }, { "wave": "NOISE" } ], "tracks": [ { "wave": "Saw" } ] }""",
            """null""",
        };
        // Every recipe of the game becomes a case too, so a new file is compared without being
        // listed here.
        foreach (var file in Directory.GetFiles(GameSoundsTests.SoundsFolder(), "*.json")) data.Add(File.ReadAllText(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_recipe_reads_exactly_as_the_general_serialiser_reads_it(string json)
    {
        // Settings missing from the JSON are written out as well, so a differing default fails the
        // comparison just as a misread key does.
        Assert.Equal(Written(JsonSerializer.Deserialize<SoundRecipe>(json, General)), Written(DataFileJson.Read(json, "recipe.json", SoundRecipeJson.Default.SoundRecipe)));
    }

    /// <summary>
    /// An empty part at the front or in the middle of a comma list is refused, although a trailing
    /// comma reads, as in Readable. Numbers are refused as waves with or without quotes, because
    /// allowIntegerValues is false. The last two texts fail on a second value after the first and
    /// on an array in place of the object. All fit on one line, which the expected line number
    /// relies on.
    /// </summary>
    public static TheoryData<string> Unreadable() => new()
    {
        """{ "loop": 1 }""",
        """{ "seed": 1.5 }""",
        """{ "volume": "loud" }""",
        """{ "voices": [ { "wave": 0 } ] }""",
        """{ "voices": [ { "wave": "1" } ] }""",
        """{ "voices": [ { "wave": " -1 " } ] }""",
        """{ "voices": [ { "wave": "sine, 1" } ] }""",
        """{ "voices": [ { "wave": ",sine" } ] }""",
        """{ "voices": [ { "wave": "sine,,square" } ] }""",
        """{ "voices": [ { "wave": " , " } ] }""",
        """{ "voices": [ { "wave": "sine wave" } ] }""",
        """{ "voices": [ { "wave": "" } ] }""",
        """{ "voices": [ { "Wave": "sine" } ] }""",
        """{ "voices": {} }""",
        """{ "tracks": [ { "notes": 5 } ] }""",
        """{ "voices": [] } []""",
        """[]""",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void What_the_general_serialiser_refuses_the_reader_refuses_with_file_and_line(string json)
    {
        // The reference must refuse the text as well, so a case put in this list by mistake is
        // caught here and not blamed on the reader.
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<SoundRecipe>(json, General));
        // Callers are to see InvalidDataException with the file and line, not the JsonException
        // that the serialiser throws.
        var e = Assert.Throws<InvalidDataException>(() => DataFileJson.Read(json, "recipe.json", SoundRecipeJson.Default.SoundRecipe));
        Assert.StartsWith("recipe.json:1: ", e.Message);
    }
}
