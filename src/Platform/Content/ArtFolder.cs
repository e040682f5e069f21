namespace CuddleClinic.Platform.Content;

/// <summary>Art files under a folder (content/art), looked up by path without the .svg extension.</summary>
public sealed class ArtFolder : IArtLibrary
{
    private readonly string _root;
    private readonly Dictionary<string, (float w, float h)?> _sizes = new(StringComparer.Ordinal);

    public ArtFolder(string root)
    {
        _root = Path.GetFullPath(root);
    }

    public bool Exists(string path) => FileOf(path) is { } file && File.Exists(file);

    public (float w, float h)? Size(string path)
    {
        if (_sizes.TryGetValue(path, out var known)) return known;
        (float w, float h)? size = null;
        if (FileOf(path) is { } file && SvgViewBox.TryRead(file, out var w, out var h, out _))
            size = (w / 100f, h / 100f);
        _sizes[path] = size;
        return size;
    }

    /// <summary>Why the art cannot be used, or null when it can.</summary>
    public string? ProblemWith(string path)
    {
        var file = FileOf(path);
        if (file == null) return $"\"{path}\" is not an art path (letters, digits, '_', '-', '.' in segments joined by '/')";
        if (!File.Exists(file)) return $"no art \"{path}\" (no file {Shown(file)})";
        return SvgViewBox.TryRead(file, out _, out _, out var why) ? null : $"art \"{path}\" cannot be used: {why}";
    }

    /// <summary>The file as "content/art/…", from the folder above the art folder.</summary>
    private string Shown(string file)
    {
        var above = Path.GetDirectoryName(Path.GetDirectoryName(_root)) ?? _root;
        return Path.GetRelativePath(above, file).Replace('\\', '/');
    }

    private string? FileOf(string path) => ContentPaths.IsSafeRelative(path) ? Path.Combine(_root, path + ".svg") : null;
}
