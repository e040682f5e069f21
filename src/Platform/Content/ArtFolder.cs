namespace CuddleClinic.Platform.Content;

/// <summary>
/// Art files under a folder (content/art), looked up by path without the .svg extension. What a file
/// holds is read once and again only when the file changes.
/// </summary>
public sealed class ArtFolder : IArtLibrary
{
    private readonly string _root;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Func<string, FileInfo, (float W, float H)?>? _checkedBefore;

    /// <param name="checkedBefore">
    /// The viewBox an earlier start found for an art file when it passed the whole check, if the file is
    /// still the one it checked (same size and time): such a file is not read again.
    /// </param>
    public ArtFolder(string root, Func<string, FileInfo, (float W, float H)?>? checkedBefore = null)
    {
        _root = Path.GetFullPath(root);
        _checkedBefore = checkedBefore;
    }

    public bool Exists(string path) => FileOf(path) is { } file && File.Exists(file);

    public (float w, float h)? Size(string path) => Read(path).Size;

    /// <summary>Why the art cannot be used, or null when it can.</summary>
    public string? ProblemWith(string path) => Read(path).Problem;

    private Entry Read(string path)
    {
        var file = FileOf(path);
        if (file == null) return new Entry(default, null, $"\"{path}\" is not an art path (letters, digits, '_', '-', '.' in segments joined by '/')");
        var info = new FileInfo(file);
        var stamp = info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (-1L, 0L);
        if (_entries.TryGetValue(path, out var known) && known.Stamp == stamp) return known;
        Entry entry;
        if (!info.Exists) entry = new Entry(stamp, null, $"no art \"{path}\" (no file {Shown(file)})");
        else if (_checkedBefore?.Invoke(path, info) is { } box) entry = new Entry(stamp, (box.W / 100f, box.H / 100f), null);
        else if (SvgViewBox.TryRead(file, out var w, out var h, out var why)) entry = new Entry(stamp, (w / 100f, h / 100f), null);
        else entry = new Entry(stamp, null, $"art \"{path}\" cannot be used: {why}");
        _entries[path] = entry;
        return entry;
    }

    /// <summary>The file as "content/art/…", from the folder above the art folder.</summary>
    private string Shown(string file)
    {
        var above = Path.GetDirectoryName(Path.GetDirectoryName(_root)) ?? _root;
        return Path.GetRelativePath(above, file).Replace('\\', '/');
    }

    private string? FileOf(string path) => ContentPaths.IsSafeRelative(path) ? Path.Combine(_root, path + ".svg") : null;

    private sealed record Entry((long Length, long Ticks) Stamp, (float w, float h)? Size, string? Problem);
}
