using System.Text.Json;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// The one way the game reads a JSON data file that is not a scene (ad settings, sound recipes,
/// animation clips): comments and trailing commas allowed, and a broken file reported as
/// <c>file:line: problem</c>, the way the scene loader reports its own.
/// </summary>
public static class DataFileJson
{
    /// <summary>Deserialises <paramref name="json"/>; a malformed file throws <see cref="InvalidDataException"/> with file:line.</summary>
    public static T? Deserialize<T>(string json, string source, JsonSerializerOptions options)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, options);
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
