namespace CuddleClinic.Platform.Content;

/// <summary>The problems found while loading one scene, one line each, in the order found.</summary>
internal sealed class ProblemList
{
    private readonly List<string> _lines = new();

    public int Count => _lines.Count;
    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    /// <summary>"file:line: object/path: field: message" (the field is left out when empty).</summary>
    public void At(ContentNode node, string objectPath, string field, string message)
    {
        var where = objectPath.Length == 0 ? "" : objectPath + ": ";
        var what = field.Length == 0 ? "" : field + ": ";
        _lines.Add($"{node.Where}: {where}{what}{message}");
    }
}
