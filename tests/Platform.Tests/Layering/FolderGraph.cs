using System.Text.RegularExpressions;

namespace CuddleClinic.Platform.Tests.Layering;

/// <summary>
/// The platform's folders and which refer to which, read from the sources: a folder refers to another
/// when one of its files names a type declared there (comments and text left out). The reference
/// circle is the largest set of folders each of which reaches every other through such references.
/// </summary>
internal sealed partial class FolderGraph
{
    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+\S+)\s+([A-Z]\w*)")]
    private static partial Regex Declaration();

    // A name that is not a member of something before it (a property called Key is not the type Key).
    [GeneratedRegex(@"(?<![.\w])[A-Z]\w*\b")]
    private static partial Regex Name();

    // Line and block comments, verbatim, raw and plain strings, and characters.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|"""""".*?""""""|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'", RegexOptions.Singleline)]
    private static partial Regex NotCode();

    // Using and namespace lines, and the namespace part of a qualified name (Platform.Storage.NativeFiles).
    [GeneratedRegex(@"^\s*(?:global\s+)?(?:using|namespace)\b[^\n]*|\b(?:CuddleClinic\.)?Platform\.[A-Z]\w*\.", RegexOptions.Multiline)]
    private static partial Regex Namespaces();

    /// <summary>Folder to the folders it refers to, and each reference's first witness: "Loop/GameRuntime.cs names AdNetwork".</summary>
    public Dictionary<string, Dictionary<string, string>> Edges { get; } = new(StringComparer.Ordinal);

    public static FolderGraph Read(string platformFolder)
    {
        var files = Directory.GetFiles(platformFolder, "*.cs", SearchOption.AllDirectories)
            .Select(f => (Path: f, Rel: Path.GetRelativePath(platformFolder, f).Replace('\\', '/')))
            .Where(f => f.Rel.Contains('/') && !f.Rel.StartsWith("obj/", StringComparison.Ordinal) && !f.Rel.StartsWith("bin/", StringComparison.Ordinal))
            .Select(f => (f.Rel, Folder: f.Rel[..f.Rel.IndexOf('/')], Code: Namespaces().Replace(NotCode().Replace(File.ReadAllText(f.Path), " "), " ")))
            .ToList();
        // A type named through its folder's namespace from a neighbour (Storage.NativeFiles) is the type.
        var folderPrefix = new Regex(@"\b(?:" + string.Join("|", files.Select(f => f.Folder).Distinct()) + @")\.(?=[A-Z])");
        files = files.Select(f => (f.Rel, f.Folder, Code: folderPrefix.Replace(f.Code, " "))).ToList();
        var declaredIn = new Dictionary<string, string>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (Match m in Declaration().Matches(f.Code))
            {
                var name = m.Groups[1].Value;
                if (declaredIn.TryGetValue(name, out var other) && other != f.Folder) ambiguous.Add(name);
                else declaredIn[name] = f.Folder;
            }
        foreach (var name in ambiguous) declaredIn.Remove(name);

        var graph = new FolderGraph();
        foreach (var f in files)
        {
            if (!graph.Edges.TryGetValue(f.Folder, out var to)) graph.Edges[f.Folder] = to = new(StringComparer.Ordinal);
            foreach (Match m in Name().Matches(f.Code))
                if (declaredIn.TryGetValue(m.Value, out var target) && target != f.Folder && NamesAType(f.Code, m))
                    to.TryAdd(target, $"{f.Rel} names {m.Value}");
        }
        return graph;
    }

    [GeneratedRegex(@"(?:[\w?>\]])\s*$")]
    private static partial Regex AfterAType();

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "return", "case", "is", "as", "new", "typeof", "nameof", "in", "out", "ref", "const", "throw", "await", "yield", "else", "default",
    };

    // Not a method's name (a call or a declaration: "Scene(string name)"), unless it makes an object;
    // not a named argument ("Key: key"); not a name being declared after its type ("string? Key = null").
    private static bool NamesAType(string code, Match m)
    {
        var after = m.Index + m.Length;
        while (after < code.Length && char.IsWhiteSpace(code[after])) after++;
        if (after >= code.Length) return true;
        var next = code[after];
        var before = code[Math.Max(0, m.Index - 200)..m.Index].TrimEnd();
        if (next == ':') return after + 1 < code.Length && code[after + 1] == ':';
        if (next == '(') return before.EndsWith("new", StringComparison.Ordinal);
        if (next is '=' or ',' or ')' or ';' or '{' && AfterAType().IsMatch(before))
        {
            var word = Regex.Match(before, @"(\w+)\W*$").Groups[1].Value;
            return Keywords.Contains(word) || (next == '=' && after + 1 < code.Length && code[after + 1] is '=' or '>');
        }
        return true;
    }

    /// <summary>The largest strongly connected set of folders (Tarjan's walk), in name order.</summary>
    public List<string> LargestCircle()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var best = new List<string>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Edges.GetValueOrDefault(v)?.Keys ?? Enumerable.Empty<string>())
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var part = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); part.Add(x); } while (x != v);
            if (part.Count > best.Count) best = part;
        }

        foreach (var v in Edges.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        best.Sort(StringComparer.Ordinal);
        return best;
    }
}
