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

    /// <summary>
    /// "file:line: ..." for the first string in <paramref name="json"/> whose escapes spell a lone
    /// surrogate (<c>"\ud800"</c> without its pair): well-formed JSON no string can hold, which the
    /// readers would otherwise meet as an exception of another kind. Null when there is none.
    /// </summary>
    public static string? LoneSurrogate(string json, string source)
    {
        var line = 1;
        var inString = false;
        var pendingHigh = false; // the last escape was a high surrogate, waiting for its low half
        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            if (c == '\n') line++;
            if (!inString)
            {
                if (c == '"') { inString = true; pendingHigh = false; }
                else if (c == '/' && i + 1 < json.Length && json[i + 1] == '/')
                    while (i + 1 < json.Length && json[i + 1] != '\n') i++;
                else if (c == '/' && i + 1 < json.Length && json[i + 1] == '*')
                {
                    i += 2;
                    while (i + 1 < json.Length && !(json[i] == '*' && json[i + 1] == '/')) { if (json[i] == '\n') line++; i++; }
                    i++;
                }
                continue;
            }
            if (c == '"')
            {
                if (pendingHigh) return Lone(source, line);
                inString = false;
                continue;
            }
            if (c != '\\' || i + 1 >= json.Length)
            {
                if (pendingHigh) return Lone(source, line);
                continue;
            }
            var next = json[++i];
            if (next != 'u' || i + 4 >= json.Length || !ushort.TryParse(json.AsSpan(i + 1, 4), System.Globalization.NumberStyles.AllowHexSpecifier,
                    System.Globalization.CultureInfo.InvariantCulture, out var unit))
            {
                if (pendingHigh) return Lone(source, line);
                continue;
            }
            i += 4;
            var ch = (char)unit;
            if (char.IsHighSurrogate(ch))
            {
                if (pendingHigh) return Lone(source, line);
                pendingHigh = true;
            }
            else if (char.IsLowSurrogate(ch))
            {
                if (!pendingHigh) return Lone(source, line);
                pendingHigh = false;
            }
            else if (pendingHigh) return Lone(source, line);
        }
        return null;
    }

    private static string Lone(string source, int line) =>
        $"{source}:{line}: a text spells a lone surrogate (an escape like \\ud800 without its pair)";
}

/// <summary>
/// An enumeration read from its name in camel case (any letter case is taken), never from a number:
/// a number in a data file is a slip, not a choice.
/// </summary>
public sealed class NamedEnum<T>() : JsonStringEnumConverter<T>(JsonNamingPolicy.CamelCase, allowIntegerValues: false)
    where T : struct, Enum;
