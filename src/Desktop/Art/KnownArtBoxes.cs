using System.Collections.Concurrent;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// The art boxes a scene load takes from the raster cache's index instead of reading each SVG, and the
/// files it had to read for want of an entry: art a scene holds but has not drawn yet (a pet not
/// chosen, a tool not out) never reaches the index through the sprites, so without this every start
/// would read those files again, and load the XML reader for them. <see cref="Learn"/> checks and
/// indexes them off the frame, once; the next start reads none.
/// </summary>
internal sealed class KnownArtBoxes
{
    private readonly Task<ArtIndex> _index;
    private readonly ConcurrentDictionary<string, FileInfo> _missed = new(StringComparer.Ordinal);

    public KnownArtBoxes(string cacheFolder)
    {
        // Read on a worker while the sounds and the catalogue are read; the first lookup waits for it.
        _index = Task.Run(() => ArtIndex.Shared(cacheFolder));
    }

    /// <summary>The box an earlier start found for the file, or null (and the file is noted to learn).</summary>
    public (float W, float H)? Box(string path, FileInfo file)
    {
        if (_index.Result.TryKnown(path, file) is { } art) return (art.ViewWidth, art.ViewHeight);
        _missed[path] = file;
        return null;
    }

    public bool HasMissed => !_missed.IsEmpty;

    /// <summary>
    /// Checks the files a scene load had to read and keeps what it finds in the index. Returns how many.
    /// A file the release's <paramref name="baked"/> art was made from is known from there (by its
    /// content), so a first start reads no SVG through the XML reader at all.
    /// </summary>
    public int Learn(BakedArt? baked = null)
    {
        var learnt = 0;
        foreach (var path in _missed.Keys)
        {
            if (!_missed.TryRemove(path, out var file)) continue;
            try
            {
                // The size and time the scene load saw: a file changed since is read afresh next time.
                var art = baked?.TryKnown(path, file) ?? SvgArt.Load(file.FullName, path);
                _index.Result.Remember(art, file);
                learnt++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Art that cannot be used is reported by whatever draws it; it is simply not indexed.
            }
        }
        if (learnt > 0) _index.Result.Save();
        return learnt;
    }
}
