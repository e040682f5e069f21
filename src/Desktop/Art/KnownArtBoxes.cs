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
    private readonly Lazy<BakedArt?>? _baked;
    private volatile bool _fromBaked;

    /// <param name="cacheFolder">The raster cache's folder, whose index is read.</param>
    /// <param name="baked">
    /// The release's baked art, asked for (once) when the index lacks a file: a file the release was
    /// built with is known from there by its content, on a first start or after an update alike.
    /// </param>
    public KnownArtBoxes(string cacheFolder, Func<BakedArt?>? baked = null)
    {
        // Read on a worker while the sounds and the catalogue are read; the first lookup waits for it.
        _index = Task.Run(() => ArtIndex.Shared(cacheFolder));
        if (baked != null) _baked = new Lazy<BakedArt?>(baked);
    }

    /// <summary>The box an earlier start or the release's baked art found for the file, or null (and the file is noted to learn).</summary>
    public (float W, float H)? Box(string path, FileInfo file)
    {
        if (_index.Result.TryKnown(path, file) is { } art) return (art.ViewWidth, art.ViewHeight);
        if (_baked?.Value?.TryKnown(path, file) is { } baked)
        {
            _index.Result.Remember(baked, file);
            _fromBaked = true;
            return (baked.ViewWidth, baked.ViewHeight);
        }
        _missed[path] = file;
        return null;
    }


    public bool HasMissed => !_missed.IsEmpty;

    /// <summary>
    /// Checks the files a scene load had to read and keeps what it finds in the index, with what the
    /// baked art told. Returns how many files it checked.
    /// </summary>
    public int Learn()
    {
        var learnt = 0;
        foreach (var path in _missed.Keys)
        {
            if (!_missed.TryRemove(path, out var file)) continue;
            try
            {
                // The size and time the scene load saw: a file changed since is read afresh next time.
                var art = SvgArt.Load(file.FullName, path);
                _index.Result.Remember(art, file);
                learnt++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Art that cannot be used is reported by whatever draws it; it is simply not indexed.
            }
        }
        if (learnt > 0 || _fromBaked) _index.Result.Save();
        _fromBaked = false;
        return learnt;
    }
}
