namespace CuddleClinic.Desktop.Art;

/// <summary>
/// The first screen's art made ready while the window opens. On a cold raster cache (the first start
/// after install, or art that changed) the sprites the first frame draws are rasterised on worker
/// threads into the cache, so the window finds them there as on a warm start; the rasteriser itself
/// (Skia's native library and the SVG reader, most of a cold start's art time) is set up on a worker
/// from the very start of the run. A warm start loads neither.
/// </summary>
public static class StartArt
{
    // The smallest picture that goes through everything a real sprite does: parse, paint, read back.
    private static readonly byte[] Tiny =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 4\"><circle cx=\"2\" cy=\"2\" r=\"1.5\" fill=\"#f4a\"/></svg>"u8.ToArray();

    /// <summary>True when no start has left its art index in the cache: the first frame's art must be drawn.</summary>
    public static bool LooksCold(RasterCache cache) => cache.Folder != null && !ArtIndex.ExistsIn(cache.Folder);

    /// <summary>Loads and sets up the rasteriser on a worker thread; the task never fails.</summary>
    public static Task WarmUpRasteriser() => Task.Run(() =>
    {
        try { SvgRasteriser.Rasterise(SvgArt.Parse(Tiny, "warm-up"), 4, 4); }
        catch (Exception) { /* only a head start: the real art reports its own problems */ }
    });

    /// <summary>
    /// Rasterises into <paramref name="cache"/> whichever of <paramref name="names"/> it does not hold at
    /// <paramref name="pixelsPerUnit"/>, in parallel, and saves what it learnt to the art index. What the
    /// release's <paramref name="baked"/> art holds (opened only when something is missing) is copied
    /// from there instead. Art that
    /// is missing or refused is skipped: the sprite library reports it when it asks for it. Returns the
    /// number of sprites drawn.
    /// </summary>
    public static int Prepare(ArtFolder art, RasterCache cache, IEnumerable<string> names, float pixelsPerUnit, Func<BakedArt?>? baked = null)
    {
        if (cache.Folder == null) return 0;
        var index = ArtIndex.Shared(cache.Folder);
        var todo = new List<(string Name, string File, FileInfo Info)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!seen.Add(name) || art.FileFor(name) is not { } file) continue;
            var info = new FileInfo(file);
            if (!info.Exists) continue;
            if (index.TryKnown(name, info) is { } known && Cached(cache, known, pixelsPerUnit)) continue;
            todo.Add((name, file, info));
        }
        if (todo.Count == 0) return 0;
        if (baked?.Invoke() is { } release)
        {
            // What the release carries is copied, not drawn: with all of it there, Skia is never loaded.
            // One after the other: a first screen's dozen take a few milliseconds, and no worker threads.
            var copied = new bool[todo.Count];
            for (var i = 0; i < todo.Count; i++) copied[i] = FromBaked(release, index, cache, todo[i].Name, todo[i].Info, pixelsPerUnit);
            var left = new List<(string Name, string File, FileInfo Info)>(todo.Count);
            for (var i = 0; i < todo.Count; i++)
                if (!copied[i]) left.Add(todo[i]);
            todo = left;
            if (todo.Count == 0)
            {
                index.Save();
                return 0;
            }
        }
        // Largest first, one at a time to whichever worker is free, so the big backgrounds do not end last.
        todo.Sort((a, b) => b.Info.Length.CompareTo(a.Info.Length));
        var drawn = 0;
        // Four at a time measured as fast as eight and faster than sixteen, whose threads mostly wait on
        // each other while the SVG reader sets itself up; fewer documents are held at once, too.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = 4 };
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(todo, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), workers, item =>
        {
            var (name, file, info) = item;
            try
            {
                var svg = SvgArt.Load(file, name);
                index.Remember(svg, info);
                if (Cached(cache, svg, pixelsPerUnit)) return;
                var (w, h) = SpriteLibrary.PixelSize(svg.WorldWidth, svg.WorldHeight, pixelsPerUnit);
                SvgRasteriser.Draw(svg, w, h, pixels => cache.Put(svg.Hash, w, h, pixels));
                Interlocked.Increment(ref drawn);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { /* the library says what is wrong with it */ }
        });
        index.Save();
        return drawn;
    }

    /// <summary>
    /// Draws into <paramref name="cache"/> whichever of <paramref name="names"/> it lacks, one sprite at a
    /// time on the calling thread, for a scene the child has not reached yet. Unlike <see cref="Prepare"/>
    /// this runs while the game is on screen, so it keeps its footprint small: one document and one
    /// image at a time, each dropped as soon as its file is written, and its garbage collected every
    /// couple of MiB so the young generation never grows past what the start already used. Sprites of
    /// more than <paramref name="largestBytes"/> of pixels are not drawn but added to
    /// <paramref name="larger"/>, for a later moment. Stops early when <paramref name="stop"/> says so.
    /// Art that is missing or refused is skipped (the library reports it when it is shown). Returns the
    /// number of sprites drawn.
    /// </summary>
    public static int PrepareOneByOne(ArtFolder art, RasterCache cache, IEnumerable<string> names, float pixelsPerUnit,
        long largestBytes = long.MaxValue, ICollection<string>? larger = null, Func<bool>? stop = null, BakedArt? baked = null)
    {
        if (cache.Folder == null) return 0;
        var index = ArtIndex.Shared(cache.Folder);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var drawn = 0;
        var learnt = false;
        var since = GC.GetAllocatedBytesForCurrentThread();
        foreach (var name in names)
        {
            if (stop?.Invoke() == true) break;
            if (!seen.Add(name) || art.FileFor(name) is not { } file) continue;
            try
            {
                var info = new FileInfo(file);
                if (!info.Exists) continue;
                if (index.TryKnown(name, info) is { } known && (Cached(cache, known, pixelsPerUnit) || Defer(known))) continue;
                if (baked != null && FromBaked(baked, index, cache, name, info, pixelsPerUnit))
                {
                    learnt = true;
                    continue;
                }
                var svg = SvgArt.Load(file, name);
                index.Remember(svg, info);
                learnt = true;
                if (Cached(cache, svg, pixelsPerUnit) || Defer(svg)) continue;
                var (w, h) = SpriteLibrary.PixelSize(svg.WorldWidth, svg.WorldHeight, pixelsPerUnit);
                SvgRasteriser.Draw(svg, w, h, pixels => cache.Put(svg.Hash, w, h, pixels));
                drawn++;
            }
            catch (Exception e) when (e is not OutOfMemoryException) { /* the library says what is wrong with it */ }
            if (GC.GetAllocatedBytesForCurrentThread() - since > YoungBudget)
            {
                GC.Collect(0);
                since = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        if (learnt) index.Save();
        return drawn;

        bool Defer(SvgArt svg)
        {
            var (w, h) = SpriteLibrary.PixelSize(svg.WorldWidth, svg.WorldHeight, pixelsPerUnit);
            if ((long)w * h * 4 <= largestBytes) return false;
            larger?.Add(svg.Name);
            return true;
        }
    }

    // What the documents drawn ahead may leave before they are collected: a few sprites' worth. Left to
    // the collector's own budget the young generation grew by some 4 MiB over one scene's art.
    private const long YoungBudget = 2L << 20;

    /// <summary>
    /// Whether the sprite is in the cache now, copied from the release's baked art: only when the file is
    /// the very one the release was built with, and its picture is baked at this scale and whole. The
    /// index learns the art either way the file is known.
    /// </summary>
    private static bool FromBaked(BakedArt baked, ArtIndex index, RasterCache cache, string name, FileInfo info, float pixelsPerUnit)
    {
        if (baked.TryKnown(name, info) is not { } known) return false;
        index.Remember(known, info);
        if (Cached(cache, known, pixelsPerUnit)) return true;
        var (w, h) = SpriteLibrary.PixelSize(known.WorldWidth, known.WorldHeight, pixelsPerUnit);
        return baked.TryCopyInto(cache, known.Hash, w, h);
    }

    private static bool Cached(RasterCache cache, SvgArt art, float pixelsPerUnit)
    {
        var (w, h) = SpriteLibrary.PixelSize(art.WorldWidth, art.WorldHeight, pixelsPerUnit);
        return cache.PathFor(art.Hash, w, h) is { } path && File.Exists(path);
    }
}
