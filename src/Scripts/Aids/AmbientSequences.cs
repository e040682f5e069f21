namespace CuddleClinic.Scripts;

/// <summary>
/// The sequences that run on their own, over and over, for as long as their object shows: the pet's
/// blink, the heart's beat. Their starts say nothing about the child moving the game on, so neither the
/// idle hint's wait nor the bots' stuck rule counts them as progress. This is the one list of them.
/// </summary>
public static class AmbientSequences
{
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal) { "CloseEye", "Beat" };

    /// <summary>The sequence named <paramref name="name"/> repeats on its own.</summary>
    public static bool IsAmbient(string? name) => name != null && Names.Contains(name);

    /// <summary>The names, for a check that reads a trace.</summary>
    public static IReadOnlyCollection<string> All => Names;
}
