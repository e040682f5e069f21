namespace CuddleClinic.Platform.Content;

internal enum NodeKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// One value of a content file, remembering the file and line it came from so every problem can
/// point at its source, also after a prefab's text has been merged into a scene.
/// </summary>
internal sealed class ContentNode
{
    private static readonly IReadOnlyList<KeyValuePair<string, ContentNode>> NoProperties = Array.Empty<KeyValuePair<string, ContentNode>>();
    private static readonly IReadOnlyList<ContentNode> NoItems = Array.Empty<ContentNode>();

    public ContentNode(NodeKind kind, string file, int line)
    {
        Kind = kind;
        File = file;
        Line = line;
    }

    public NodeKind Kind { get; }
    public string File { get; }
    public int Line { get; }

    /// <summary>The text of a string, or the literal of a number.</summary>
    public string Text { get; init; } = "";

    /// <summary>The value of a number (infinite when the literal overflows).</summary>
    public double Number { get; init; }

    public IReadOnlyList<KeyValuePair<string, ContentNode>> Properties { get; init; } = NoProperties;
    public IReadOnlyList<ContentNode> Items { get; init; } = NoItems;

    public bool IsObject => Kind == NodeKind.Object;

    public ContentNode? Get(string key)
    {
        foreach (var p in Properties)
            if (p.Key == key) return p.Value;
        return null;
    }

    public string Where => $"{File}:{Line}";

    public string Describe() => Kind switch
    {
        NodeKind.Object => "an object",
        NodeKind.Array => "a list",
        NodeKind.String => Text.Length <= 60 ? $"\"{Text}\"" : $"\"{Text[..57]}...\"",
        NodeKind.Number => Text,
        NodeKind.True => "true",
        NodeKind.False => "false",
        _ => "null",
    };

    /// <summary>The same object with its properties replaced.</summary>
    public ContentNode WithProperties(IReadOnlyList<KeyValuePair<string, ContentNode>> properties) =>
        new(NodeKind.Object, File, Line) { Properties = properties };

    public ContentNode WithItems(IReadOnlyList<ContentNode> items) =>
        new(NodeKind.Array, File, Line) { Items = items };

    public ContentNode WithText(string text) =>
        new(NodeKind.String, File, Line) { Text = text };
}
