using System.Globalization;
using System.Text;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// What earlier starts learnt about each art file — its size and time, its hash, its box — kept beside
/// the raster cache, so a warm start finds its rasters without reading and checking every SVG again.
/// A file whose size or time changed is read and checked as new. A damaged index is simply ignored.
/// </summary>
public sealed class ArtIndex
{
    private const string FileName = "art-index.tsv";
    private const string Header = "cuddle-art-index 1";

    private readonly string? _path;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _changed;
    private readonly object _saving = new();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, ArtIndex> Open = new(StringComparer.Ordinal);

    /// <summary>
    /// The one index of a cache folder in this process: the scene loads, the sprites and the cold start's
    /// art all learn into it, so no one's save drops what another learnt.
    /// </summary>
    public static ArtIndex Shared(string cacheFolder) => Open.GetOrAdd(Path.GetFullPath(cacheFolder), f => new ArtIndex(f));

    public readonly record struct Entry(long Length, long Ticks, string Hash, float X, float Y, float W, float H);

    public ArtIndex(string? cacheFolder)
    {
        _path = cacheFolder == null ? null : Path.Combine(cacheFolder, FileName);
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            using var reader = new StreamReader(_path, Encoding.UTF8);
            if (reader.ReadLine() != Header) return;
            while (reader.ReadLine() is { } line)
            {
                var f = line.Split('\t');
                if (f.Length != 8 || f[3].Length != 64) continue;
                if (!long.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var len) ||
                    !long.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) ||
                    !Num(f[4], out var x) || !Num(f[5], out var y) || !Num(f[6], out var w) || !Num(f[7], out var h))
                    continue;
                if (!(w > 0 && h > 0 && w <= SvgArt.MaxViewBoxSide && h <= SvgArt.MaxViewBoxSide)) continue;
                _entries[f[0]] = new Entry(len, ticks, f[3], x, y, w, h);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
        }
    }

    public int Count => _entries.Count;

    /// <summary>Whether a start has ever left an index in this cache folder (none: the cache is cold).</summary>
    public static bool ExistsIn(string? cacheFolder) => cacheFolder != null && File.Exists(Path.Combine(cacheFolder, FileName));

    /// <summary>The art as last checked, when the file on disk is still the one that was checked.</summary>
    public SvgArt? TryKnown(string name, FileInfo file)
    {
        lock (_entries)
        {
            if (!_entries.TryGetValue(name, out var e) || e.Length != file.Length || e.Ticks != file.LastWriteTimeUtc.Ticks) return null;
            return SvgArt.Known(name, e.X, e.Y, e.W, e.H, e.Hash);
        }
    }

    public void Remember(SvgArt art, FileInfo file)
    {
        var entry = new Entry(file.Length, file.LastWriteTimeUtc.Ticks, art.Hash, art.ViewX, art.ViewY, art.ViewWidth, art.ViewHeight);
        lock (_entries)
        {
            if (_entries.TryGetValue(art.Name, out var old) && old == entry) return;
            _entries[art.Name] = entry;
            _changed = true;
        }
    }

    /// <summary>Writes the index when it learnt something; a failure only costs the next start some time.</summary>
    public void Save()
    {
        if (_path == null) return;
        // One save at a time, so the file that lands last is the one written from the fullest index.
        lock (_saving) SaveAlone(_path);
    }

    private void SaveAlone(string path)
    {
        string text;
        lock (_entries)
        {
            if (!_changed) return;
            _changed = false;
            var sb = new StringBuilder(Header).Append('\n');
            foreach (var (name, e) in _entries)
            {
                if (name.Contains('\t') || name.Contains('\n')) continue;
                sb.Append(name).Append('\t').Append(e.Length.ToString(CultureInfo.InvariantCulture)).Append('\t')
                  .Append(e.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(e.Hash).Append('\t')
                  .Append(F(e.X)).Append('\t').Append(F(e.Y)).Append('\t').Append(F(e.W)).Append('\t').Append(F(e.H)).Append('\n');
            }
            text = sb.ToString();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
