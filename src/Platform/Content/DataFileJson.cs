using System.Text.Json;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// How every JSON data file that is not a scene (ad settings, sound recipes, animation clips) reports
/// a broken line: <c>file:line: problem</c>, the way the scene loader reports its own.
/// </summary>
public static class DataFileJson
{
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
