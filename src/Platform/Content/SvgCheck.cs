using System.Globalization;
using System.Xml;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// The one set of checks an SVG art file passes before anything draws it, used alike by the content
/// checks, the scene loader and the renderer. Art is untrusted input: no DTD or entities, nothing that
/// refers outside the file, a bounded size, nesting depth and element count (counted after every
/// <c>&lt;use&gt;</c> is expanded, so a small file cannot fan out into millions of shapes). The whole
/// file is read, in time linear in its size.
/// </summary>
public static class SvgCheck
{
    /// <summary>Largest art file, in bytes.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Deepest element nesting (the renderer walks the tree recursively).</summary>
    public const int MaxDepth = 64;

    /// <summary>Most elements a drawing may have once every &lt;use&gt; is expanded.</summary>
    public const int MaxElements = 20_000;

    /// <summary>Largest viewBox side in SVG units (100 world units).</summary>
    public const float MaxViewBoxSide = 10_000f;

    /// <summary>What the check found: the viewBox when the art is usable, else the problem.</summary>
    public readonly record struct Result(float X, float Y, float Width, float Height, string? Problem)
    {
        public bool Ok => Problem == null;
    }

    public static Result Check(Stream stream)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = MaxBytes,
            IgnoreComments = true,
        };
        var nodes = new List<Node>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var open = new Stack<int>();
        float vx = 0, vy = 0, vw = 0, vh = 0;
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.ProcessingInstruction && reader.Name.StartsWith("xml-stylesheet", StringComparison.OrdinalIgnoreCase))
                    return Fail("a stylesheet instruction refers outside the file");
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA && StyleProblem(reader.Value) is { } textProblem)
                    return Fail(textProblem);
                if (reader.NodeType == XmlNodeType.EndElement) { open.Pop(); continue; }
                if (reader.NodeType != XmlNodeType.Element) continue;

                var local = reader.LocalName;
                if (local is "script" or "foreignObject") return Fail($"<{local}> is not allowed in art");
                if (nodes.Count == 0)
                {
                    if (local != "svg") return Fail($"the root element is <{local}>, not <svg>");
                    var box = ReadViewBox(reader);
                    if (box.Problem != null) return box;
                    (vx, vy, vw, vh) = (box.X, box.Y, box.Width, box.Height);
                }
                if (reader.Depth >= MaxDepth) return Fail($"elements are nested more than {MaxDepth} deep");
                if (nodes.Count >= MaxElements) return Fail($"more than {MaxElements} elements");

                var index = nodes.Count;
                string? useTarget = null;
                if (reader.HasAttributes)
                {
                    while (reader.MoveToNextAttribute())
                    {
                        var attr = reader.LocalName;
                        var value = reader.Value;
                        if (attr == "href")
                        {
                            if (!IsLocalReference(value)) return Fail($"<{local}> refers outside the file (\"{Shorten(value)}\")");
                            if (local == "use") useTarget = value.Trim().TrimStart('#');
                        }
                        if (attr == "id" && reader.NamespaceURI.Length == 0) ids.TryAdd(value, index);
                        if ((attr == "style" || value.Contains("url(", StringComparison.OrdinalIgnoreCase)) && StyleProblem(value) is { } styleProblem)
                            return Fail(styleProblem);
                    }
                    reader.MoveToElement();
                }
                nodes.Add(new Node(open.Count > 0 ? open.Peek() : -1, useTarget));
                if (!reader.IsEmptyElement) open.Push(index);
            }
        }
        catch (XmlException e)
        {
            return Fail($"not readable XML (not well-formed, or it declares a DTD): {e.Message}");
        }
        if (nodes.Count == 0) return Fail("no <svg> element");
        var expanded = ExpandedCount(nodes, ids, out var cycle);
        if (cycle) return Fail("a <use> refers to itself or to an element around it");
        if (expanded > MaxElements) return Fail($"more than {MaxElements} elements once every <use> is expanded");
        return new Result(vx, vy, vw, vh, null);
    }

    public static Result Check(byte[] bytes)
    {
        if (bytes.Length > MaxBytes) return Fail($"the file is {bytes.Length} bytes, more than {MaxBytes}");
        using var stream = new MemoryStream(bytes, writable: false);
        return Check(stream);
    }

    /// <summary>Checks a file on disk; a file over the limit is refused unread.</summary>
    public static Result CheckFile(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return Fail("the file does not exist");
            if (Storage.NativeFiles.KindOfTarget(file) != Storage.FileKind.Regular) return Fail("not a regular file");
            if (info.Length > MaxBytes) return Fail($"the file is {info.Length} bytes, more than {MaxBytes}");
            using var stream = File.OpenRead(file);
            return Check(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail("the file cannot be read: " + e.Message);
        }
    }

    private readonly record struct Node(int Parent, string? UseTarget);

    /// <summary>
    /// Elements the drawing has once every &lt;use&gt; stands for a copy of its target, saturating
    /// well past the limit. Each element's count is worked out once, so the time is linear.
    /// </summary>
    private static long ExpandedCount(List<Node> nodes, Dictionary<string, int> ids, out bool cycle)
    {
        cycle = false;
        var n = nodes.Count;
        var children = new List<int>?[n];
        for (var i = 1; i < n; i++) (children[nodes[i].Parent] ??= new List<int>()).Add(i);
        var count = new long[n];
        var state = new byte[n]; // 0 new, 1 on the path, 2 done
        var path = new Stack<(int Node, int Next)>();
        const long cap = (long)MaxElements * 16;
        path.Push((0, 0));
        state[0] = 1;
        while (path.Count > 0)
        {
            var (node, next) = path.Pop();
            var kids = children[node];
            var target = nodes[node].UseTarget is { } t && ids.TryGetValue(t, out var ti) ? ti : -1;
            // The steps of a node: its children in order, then its use target.
            var steps = (kids?.Count ?? 0) + (target >= 0 ? 1 : 0);
            if (next < steps)
            {
                var child = next < (kids?.Count ?? 0) ? kids![next] : target;
                path.Push((node, next + 1));
                if (state[child] == 1) { cycle = true; return 0; }
                if (state[child] == 0)
                {
                    state[child] = 1;
                    path.Push((child, 0));
                }
                continue;
            }
            long total = 1;
            if (kids != null) foreach (var k in kids) total = Math.Min(cap, total + count[k]);
            if (target >= 0) total = Math.Min(cap, total + count[target]);
            count[node] = total;
            state[node] = 2;
        }
        return count[0];
    }

    private static Result ReadViewBox(XmlReader svg)
    {
        var box = svg.GetAttribute("viewBox");
        if (box == null) return Fail("the <svg> element has no viewBox");
        var parts = box.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        float x = 0, y = 0, w = 0, h = 0;
        if (parts.Length != 4 || !Num(parts[0], out x) || !Num(parts[1], out y) || !Num(parts[2], out w) || !Num(parts[3], out h)
            || !(w > 0) || !(h > 0) || w > MaxViewBoxSide || h > MaxViewBoxSide)
            return Fail($"the viewBox \"{Shorten(box)}\" is not four numbers with a positive width and height of at most {MaxViewBoxSide}");
        return new Result(x, y, w, h, null);
    }

    private static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool IsLocalReference(string value)
    {
        var v = value.Trim();
        return v.Length == 0 || v[0] == '#';
    }

    private static string? StyleProblem(string text)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "a style imports another file";
        var at = 0;
        while ((at = text.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            var rest = text.AsSpan(at).TrimStart().TrimStart("'\"");
            if (rest.Length == 0 || rest[0] != '#') return "a style refers outside the file";
        }
        return null;
    }

    private static Result Fail(string problem) => new(0, 0, 0, 0, problem);

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
