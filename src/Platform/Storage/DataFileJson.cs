using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CuddleClinic.Platform.Storage;

/// <summary>
/// How every JSON data file that is not a scene (ad settings, sound recipes, animation clips) is read
/// into its records, and how it reports a broken line: <c>file:line: problem</c>, the way the scene
/// loader reports its own.
/// </summary>
public static class DataFileJson
{
    /// <summary>
    /// The file's value, read by the serialiser's code generated for its type (no reflection at the
    /// start); null for a file holding just <c>null</c>. A broken file throws
    /// <see cref="InvalidDataException"/> with file:line.
    /// </summary>
    public static T? Read<T>(string json, string source, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(json, type);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(Problem(source, e), e);
        }
    }

    /// <summary>"file:line: what is wrong (at $.path)" for a parse or binding error, after <paramref name="lead"/> if given.</summary>
    public static string Problem(string source, JsonException e, string? lead = null)
    {
        var what = e.Message;
        var cut = what.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = what.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) what = what[..cut];
        what = what.TrimEnd('.', ' ');
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$") what += $" (at {e.Path})";
        if (lead != null) what = lead + ": " + what;
        return e.LineNumber is { } line ? $"{source}:{line + 1}: {what}" : $"{source}: {what}";
    }
}

/// <summary>
/// An enumeration read from its name in camel case (any letter case is taken), never from a number:
/// a number in a data file is a slip, not a choice.
/// </summary>
public sealed class NamedEnum<T>() : JsonStringEnumConverter<T>(JsonNamingPolicy.CamelCase, allowIntegerValues: false)
    where T : struct, Enum;
