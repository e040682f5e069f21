using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// The game's content folder as scenes: builds a scene from content/scenes/&lt;name&gt;.json (with the
/// prefabs of content/prefabs), checking everything, and registers every scene file with the game.
/// </summary>
/// <remarks>
/// A build either succeeds whole or throws <see cref="SceneLoadException"/> with one line a problem
/// ("file:line: object/path: field: what is wrong"), all problems of the scene at once; nothing of a
/// failed build reaches the game. Parsed files are kept and read again only when they change on disk.
/// Used from the main thread only.
/// </remarks>
public sealed class ContentLibrary
{
    private readonly string _root;
    private readonly string _shownRoot;
    private readonly ComponentCatalog _catalog;
    private readonly IArtLibrary _art;
    private readonly ISoundLibrary _sounds;
    private readonly IClipLibrary _clips;
    private readonly Dictionary<string, CachedFile> _files = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The content folder, holding scenes/ and prefabs/.</param>
    public ContentLibrary(string contentRoot, ComponentCatalog catalog, IArtLibrary art, ISoundLibrary sounds, IClipLibrary clips, ContentLimits? limits = null)
    {
        _root = Path.GetFullPath(contentRoot);
        _shownRoot = Path.GetFileName(_root.TrimEnd(Path.DirectorySeparatorChar));
        _catalog = catalog;
        _art = art;
        _sounds = sounds;
        _clips = clips;
        Limits = limits ?? ContentLimits.Default;
    }

    /// <summary>
    /// The content folder with its own art (content/art) and clips (content/animations); the host
    /// gives the game's component types and the sound lengths of its synthesiser, and may give what an
    /// earlier start learnt of the art (see <see cref="ArtFolder"/>).
    /// </summary>
    public static ContentLibrary ForFolder(string contentRoot, ComponentCatalog catalog, ISoundLibrary sounds, ContentLimits? limits = null,
        Func<string, FileInfo, (float W, float H)?>? checkedArt = null) =>
        new(contentRoot, catalog, new ArtFolder(Path.Combine(contentRoot, "art"), checkedArt), sounds,
            new ClipFolder(Path.Combine(contentRoot, "animations")), limits);

    public string Root => _root;
    public ContentLimits Limits { get; }

    /// <summary>The names of the scene files, in ordinal order.</summary>
    public IReadOnlyList<string> SceneNames
    {
        get
        {
            var folder = Path.Combine(_root, "scenes");
            if (!Directory.Exists(folder)) return Array.Empty<string>();
            return Directory.EnumerateFiles(folder, "*.json")
                .Select(Path.GetFileNameWithoutExtension)
                .Where(n => n != null && ContentPaths.IsSafeName(n))
                .Select(n => n!)
                .OrderBy(n => n, StringComparer.Ordinal)
                .ToList();
        }
    }

    /// <summary>A builder that reads the scene's file each time the scene is loaded.</summary>
    public SceneBuilder BuilderFor(string sceneName)
    {
        if (!ContentPaths.IsSafeName(sceneName))
            throw new ArgumentException($"\"{sceneName}\" is not a scene name (letters, digits, '_' and '-').", nameof(sceneName));
        return scene => BuildInto(sceneName, scene);
    }

    /// <summary>Registers every file of content/scenes under its name.</summary>
    public void RegisterAll(SceneManager scenes)
    {
        foreach (var name in SceneNames) scenes.Register(name, BuilderFor(name));
    }

    /// <summary>Builds a scene on its own, detached from any game.</summary>
    /// <exception cref="SceneLoadException">The scene has problems.</exception>
    public Scene.Scene Build(string sceneName)
    {
        var scene = new Scene.Scene(sceneName);
        BuilderFor(sceneName)(scene);
        return scene;
    }

    /// <summary>Every problem of one scene; empty when it loads.</summary>
    public IReadOnlyList<string> Check(string sceneName)
    {
        if (!ContentPaths.IsSafeName(sceneName)) return new[] { $"\"{sceneName}\" is not a scene name" };
        var problems = new ProblemList();
        Assemble(sceneName, new Scene.Scene(sceneName), problems);
        return problems.Lines;
    }

    /// <summary>Every problem of every scene file, then of prefab files that do not read.</summary>
    public IReadOnlyList<string> CheckAll()
    {
        var all = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in SceneNames)
            foreach (var line in Check(name))
                if (seen.Add(line)) all.Add(line);

        var prefabs = Path.Combine(_root, "prefabs");
        if (Directory.Exists(prefabs))
        {
            foreach (var file in Directory.EnumerateFiles(prefabs, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var problems = new ProblemList();
                if (!ContentPaths.IsSafeName(name)) problems.Add($"{Shown("prefabs", Path.GetFileName(file))}: a prefab file is named with letters, digits, '_' and '-'");
                else lock (_building) LoadFile(file, Shown("prefabs", name + ".json"), problems);
                foreach (var line in problems.Lines)
                    if (seen.Add(line)) all.Add(line);
            }
        }
        return all;
    }

    private void BuildInto(string sceneName, Scene.Scene scene)
    {
        var problems = new ProblemList();
        Assemble(sceneName, scene, problems);
        if (problems.Count > 0) throw new SceneLoadException(scene.Name, problems.Lines);
    }

    /// <summary>
    /// Builds a scene once, detached, and drops it: its files are read and kept, and the code that
    /// builds it has run, so loading it later costs less. Safe on a worker thread while the game runs
    /// (builds take turns). Problems are left for the real load to report.
    /// </summary>
    /// <param name="built">Given the built scene, when it has no problems, before it is dropped (to see what it shows).</param>
    public void WarmUp(string sceneName, Action<Scene.Scene>? built = null)
    {
        if (!ContentPaths.IsSafeName(sceneName)) return;
        var scene = new Scene.Scene(sceneName);
        var problems = new ProblemList();
        Assemble(sceneName, scene, problems);
        if (problems.Count == 0) built?.Invoke(scene);
    }

    // One build at a time: a warm-up on a worker thread and a load on the game's thread share the
    // file, art and clip caches.
    private readonly object _building = new();

    private void Assemble(string sceneName, Scene.Scene scene, ProblemList problems)
    {
        lock (_building) AssembleAlone(sceneName, scene, problems);
    }

    private void AssembleAlone(string sceneName, Scene.Scene scene, ProblemList problems)
    {
        var file = Path.Combine(_root, "scenes", sceneName + ".json");
        var shown = Shown("scenes", sceneName + ".json");
        var own = new ProblemList();
        var root = LoadFile(file, shown, own);
        if (root != null) Build(root, scene, own);
        // In file order, so they read from the top; a problem found in a prefab's file says which
        // scene used the prefab.
        foreach (var line in own.Lines.OrderBy(l => l.StartsWith(shown + ":", StringComparison.Ordinal) ? 0 : 1).ThenBy(LineNumber))
            problems.Add(line.StartsWith(shown + ":", StringComparison.Ordinal) ? line : $"{line} (in scene \"{sceneName}\")");
    }

    /// <summary>The line number after the file name of a problem line; 0 when it has none.</summary>
    private static int LineNumber(string problem)
    {
        var first = problem.IndexOf(':');
        if (first < 0) return 0;
        var second = problem.IndexOf(':', first + 1);
        return second > first && int.TryParse(problem.AsSpan(first + 1, second - first - 1), out var line) ? line : 0;
    }

    private void Build(ContentNode root, Scene.Scene scene, ProblemList own)
    {
        var values = new ValueReader(own, Limits, _art, _sounds, _clips);
        var prefabs = new PrefabExpander(LoadPrefab(own), Limits, own);
        new SceneAssembler(_catalog, Limits, own, values, prefabs).Build(root, scene);
    }

    private Func<string, ContentNode, string, ContentNode?> LoadPrefab(ProblemList problems) => (name, at, path) =>
    {
        var file = Path.Combine(_root, "prefabs", name + ".json");
        var shown = Shown("prefabs", name + ".json");
        if (!File.Exists(file))
        {
            problems.At(at, path, "prefab", $"no prefab \"{name}\" (no file {shown})");
            return null;
        }
        return LoadFile(file, shown, problems);
    };

    private string Shown(string folder, string file) => $"{_shownRoot}/{folder}/{file}";

    private ContentNode? LoadFile(string fullPath, string shown, ProblemList problems)
    {
        var info = new FileInfo(fullPath);
        var stamp = info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (-1L, 0L);
        if (_files.TryGetValue(fullPath, out var cached) && cached.Stamp == stamp)
        {
            foreach (var line in cached.Problems) problems.Add(line);
            return cached.Node;
        }
        var own = new ProblemList();
        var node = ContentReader.ReadFile(fullPath, shown, Limits, own);
        _files[fullPath] = new CachedFile(stamp, node, own.Lines.ToArray());
        foreach (var line in own.Lines) problems.Add(line);
        return node;
    }

    private sealed record CachedFile((long Length, long Ticks) Stamp, ContentNode? Node, string[] Problems);
}
