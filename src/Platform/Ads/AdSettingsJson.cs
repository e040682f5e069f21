using System.Text.Json;
using System.Text.Json.Serialization;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Ads;

/// <summary>
/// The serialiser's generated code for the two ad settings files: keys in camel case, comments and
/// trailing commas allowed, unknown keys refused (a misspelt key must not quietly fall back to a
/// default), outcome names in any letter case but never numbers.
/// The records' properties are settable rather than init-only: the generated code then makes each
/// record with its defaults and sets only the keys the file has (with init-only properties it would
/// set the missing ones to zero and null).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = [typeof(NamedEnum<AdLoadOutcome>), typeof(NamedEnum<AdShowOutcome>)])]
[JsonSerializable(typeof(AdNetworkSettings))]
[JsonSerializable(typeof(AdControllerSettings))]
internal sealed partial class AdSettingsJson : JsonSerializerContext;
