using System.Text.Json;
using System.Text.Json.Serialization;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// The serialiser's generated code for sound recipes: keys in camel case, comments and trailing
/// commas allowed, unknown keys refused, wave names in any letter case but never numbers, and no
/// deeper than a recipe ever is.
/// The records' properties are settable rather than init-only: the generated code then makes each
/// record with its defaults and sets only the keys the file has (with init-only properties it would
/// set the missing ones to zero and null).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    MaxDepth = 8,
    Converters = [typeof(NamedEnum<Waveform>)])]
[JsonSerializable(typeof(SoundRecipe))]
internal sealed partial class SoundRecipeJson : JsonSerializerContext;
