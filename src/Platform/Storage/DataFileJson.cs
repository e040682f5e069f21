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
/// An enumeration read from its name in camel case (any letter case is taken, and spaces around it;
/// names joined by commas combine, as the serialiser's own string-enum converter reads them), never
/// from a number: a number in a data file is a slip, not a choice. Written in camel case.
/// </summary>
/// <remarks>
/// The serialiser's own converter refuses numbers with a regular expression, whose set-up cost a start
/// tens of milliseconds for the few names these files hold; a look through the names does the same.
/// A failed read throws a bare <see cref="JsonException"/>, which the serialiser fills in with its
/// usual message, path and line.
/// </remarks>
public sealed class NamedEnum<T> : JsonConverter<T>
    where T : struct, Enum
{
    private static readonly (string Name, T Value)[] Names =
        Enum.GetValues<T>().Select(v => (JsonNamingPolicy.CamelCase.ConvertName(v.ToString()), v)).ToArray();

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException();
        var text = reader.GetString().AsSpan();
        // A comma at the end is taken, as the serialiser takes it; an empty name anywhere else is not.
        var end = text.LastIndexOf(',');
        if (end > 0 && text[(end + 1)..].IsWhiteSpace()) text = text[..end];
        T? one = null;
        long combined = 0;
        var parts = 0;
        foreach (var range in text.Split(','))
        {
            if (Named(text[range].Trim()) is not { } value) throw new JsonException();
            one = value;
            combined |= Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            parts++;
        }
        return parts == 1 ? one!.Value : (T)Enum.ToObject(typeof(T), combined);
    }

    private static T? Named(ReadOnlySpan<char> text)
    {
        foreach (var (name, value) in Names)
            if (text.Equals(name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        foreach (var (name, named) in Names)
            if (EqualityComparer<T>.Default.Equals(named, value))
            {
                writer.WriteStringValue(name);
                return;
            }
        writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
