using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// The sprites of the running game, rasterised at the window's scale and packed into atlas pages.
/// A batch of new sprites is read from the raster cache or rasterised in parallel, then uploaded on
/// the main thread. Art that is missing or refused becomes the placeholder box, logged once.
/// Art that is not on screen yet is not asked for: it loads at once on the frame it is first drawn
/// (<see cref="Get"/>). What such a load needs besides the pixels (the file's box and hash, the
/// cache file's path, the sprite's frame) is worked out at the scene's load (<see cref="Expect"/>),
/// so a sprite the raster cache holds loads in the middle of play without making any garbage.
/// A new scene releases the sprites it does not use (<see cref="KeepOnly"/>).
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    public const int PageSize = 2048;
    public const int LargePageSize = 4096;

    private readonly GraphicsDevice _device;
    private readonly ArtFolder? _art;
    private readonly RasterCache _cache;
    private readonly Action<string> _log;
    private readonly Dictionary<string, SpriteFrame> _frames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<(Texture2D Texture, AtlasPacker Packer)> _pages = new();
    private readonly List<string> _pending = new();
    private readonly ArtIndex _index;
    private readonly byte[] _gutter = new byte[LargePageSize * AtlasPacker.Gutter * 4];
    // One band of rows of a cached sprite on its way from the file to its page (16 rows of the widest).
    private readonly byte[] _band = new byte[LargePageSize * 16 * 4];
    private long _batchAreaLeft;
    // What a new page is sized for (see PageChoice), and the packers of the pages there are for it;
    // the next batch is the switch's own (its pages are not sized for the art that comes after it).
    private bool _switchBatch;
    private readonly PageChoice _choice = new();
    private readonly List<AtlasPacker> _packers = new(16);


    // The load's working lists, kept from batch to batch so a load in the middle of play makes none.
    private const int Chunk = 48;
    private readonly List<string> _names = new(64);
    private readonly List<(string Name, SvgArt? Art, string? Problem)> _checked = new(64);
    private readonly List<int> _unknown = new(64);
    private readonly List<SvgArt> _usable = new(64);
    private readonly List<SvgArt> _drawn = new(Chunk);
    private readonly (RasterImage? Image, bool FromCache, string? Problem)[] _images = new (RasterImage?, bool, string?)[Chunk];
    private readonly (SvgArt? Art, bool FromCache, string? Problem)[] _cached = new (SvgArt?, bool, string?)[Chunk];
    private readonly RasterCache.RasterReader _reader = new();
    private static readonly Comparison<SvgArt> TallestFirst = (a, b) => b.WorldHeight.CompareTo(a.WorldHeight);

    /// <summary>A sprite not on screen yet, as its scene's load found it: its checked box and hash, its cache file, its frame.</summary>
    private sealed class Expected(SvgArt art, float scale, RasterCache.RasterSpot? spot)
    {
        public readonly SvgArt Art = art;
        public readonly float Scale = scale;
        public readonly RasterCache.RasterSpot? Spot = spot;
        public readonly SpriteFrame Frame = new(art.WorldWidth, art.WorldHeight);
    }

    private readonly Dictionary<string, Expected> _expected = new(64, StringComparer.Ordinal);

    public SpriteLibrary(GraphicsDevice device, ArtFolder? art, RasterCache cache, Action<string> log, float pixelsPerUnit)
    {
        _device = device;
        _art = art;
        _cache = cache;
        _log = log;
        _index = cache.Folder == null ? new ArtIndex(null) : ArtIndex.Shared(cache.Folder);
        PixelsPerUnit = pixelsPerUnit;
        BuildBuiltIns();
    }

    /// <summary>Pixels per world unit the sprites are rasterised at.</summary>
    public float PixelsPerUnit { get; private set; }

    public SpriteFrame Solid { get; private set; } = null!;
    public SpriteFrame Disc { get; private set; } = null!;
    public SpriteFrame Placeholder { get; private set; } = null!;

    public int PageCount => _pages.Count;
    public int RasterisedCount { get; private set; }
    public int CacheHitCount { get; private set; }

    /// <summary>The scale to rasterise at for a view of this many pixels per unit, in steps of 4.</summary>
    public static float QuantiseScale(float pixelsPerUnit) => MathF.Max(8f, MathF.Ceiling(pixelsPerUnit / 4f) * 4f);

    /// <summary>A resize needs new rasters when the view grew markedly or shrank by half.</summary>
    public static bool NeedsRebuild(float rasterScale, float viewScale) =>
        viewScale > rasterScale * 1.2f || viewScale < rasterScale * 0.5f;

    /// <summary>The frame of a loaded sprite, or false when it is not loaded yet.</summary>
    public bool TryGet(string name, out SpriteFrame frame) => _frames.TryGetValue(name, out frame!);

    /// <summary>The frame of a sprite, loading it now if needed (a hitch: prefer <see cref="Require"/> ahead).</summary>
    public SpriteFrame Get(string name)
    {
        if (_frames.TryGetValue(name, out var frame)) return frame;
        Queue(name);
        LoadQueued();
        return _frames.TryGetValue(name, out frame) ? frame : Placeholder;
    }

    /// <summary>Asks for a sprite to be in the next batch (it is not loaded until <see cref="LoadQueued"/>).</summary>
    public void Queue(string name)
    {
        if (string.IsNullOrEmpty(name) || _frames.ContainsKey(name) || _pending.Contains(name)) return;
        _pending.Add(name);
    }

    public bool HasQueued => _pending.Count > 0;

    /// <summary>
    /// A sprite of the new scene that is not on screen yet: its file is looked at now (at the scene's
    /// load), so the frame it first shows reads its cached pixels and nothing else. Its pixels are not
    /// loaded. Art the index does not know yet is left to that frame, as art nobody expected is.
    /// </summary>
    public void Expect(string name)
    {
        // A cold cache knows no art yet: nothing to look for.
        if (string.IsNullOrEmpty(name) || _index.Count == 0 || _frames.ContainsKey(name)) return;
        if (_expected.TryGetValue(name, out var known) && known.Scale == PixelsPerUnit) return;
        var file = _art?.FileFor(name);
        if (file == null) return;
        var info = new FileInfo(file);
        if (!info.Exists || _index.TryKnown(name, info) is not { } art) return;
        var (w, h) = PixelSize(art.WorldWidth, art.WorldHeight, PixelsPerUnit);
        _expected[name] = new Expected(art, PixelsPerUnit, _cache.SpotFor(art.Hash, w, h));
    }

    /// <summary>
    /// A sprite of the new scene that is there but not seen yet, and loads a few frames after the switch
    /// (see <see cref="Expect"/>): its size counts when a page is opened after the switch's own batch,
    /// so such sprites share the pages they open instead of opening one each. Nothing is loaded.
    /// </summary>
    public void Soon(string name)
    {
        Expect(name);
        if (!_expected.TryGetValue(name, out var e) || e.Scale != PixelsPerUnit) return;
        var (w, h) = PixelSize(e.Art.WorldWidth, e.Art.WorldHeight, PixelsPerUnit);
        if (!_choice.Coming.Has(name)) _choice.Coming.Add(w + 2 * AtlasPacker.Gutter, h + 2 * AtlasPacker.Gutter, name);
    }

    /// <summary>A sprite announced by <see cref="Soon"/> that will not load after all: no page is sized for it.</summary>
    public void NotSoon(string name) => _choice.Coming.Remove(name);

    /// <summary>
    /// After a scene's art was queued and expected: room for every expected sprite in the tables, so
    /// none of them grows when those sprites show.
    /// </summary>
    public void ExpectDone()
    {
        _frames.EnsureCapacity(_frames.Count + _expected.Count + _pending.Count);
        _pending.Capacity = Math.Max(_pending.Capacity, _expected.Count);
        if (_readerUsed) return;
        // The reader's first file is read here, once: its calls' first use (their stubs) is not paid
        // by the frame that first shows a sprite.
        foreach (var (_, e) in _expected)
        {
            if (e.Spot == null) continue;
            _readerUsed = true;
            if (_reader.TryOpen(e.Spot)) _reader.TryRead(0, _band.AsSpan(0, e.Spot.Width * 4));
            _reader.Close();
            break;
        }
    }

    private bool _readerUsed;

    /// <summary>Sprites expected and not loaded yet (a test reads it).</summary>
    internal int ExpectedCount => _expected.Count;

    /// <summary>
    /// A new scene's art: when sprites of earlier scenes that it does not use are loaded, every page is
    /// dropped and the scene's art loads afresh (from the raster cache), so memory follows the scene on
    /// screen rather than every scene visited. Nothing is dropped when all that is loaded is still used.
    /// </summary>
    public void KeepOnly(IReadOnlySet<string> used)
    {
        _choice.Coming.Clear();
        _switchBatch = true;
        var unused = false;
        foreach (var (name, frame) in _frames)
            if (!frame.IsPlaceholder && !used.Contains(name)) { unused = true; break; }
        if (!unused) return;
        var missing = _frames.Where(kv => kv.Value.IsPlaceholder).Select(kv => kv.Key).ToList();
        // The pages themselves are kept and packed afresh: making a page costs more than filling one.
        // Every upload writes its own gutter, so what an old sprite left elsewhere is never sampled;
        // pages the new scene leaves empty are given back once its art is all in (TrimEmptyPages).
        for (var i = 0; i < _pages.Count; i++) _pages[i] = (_pages[i].Texture, new AtlasPacker(_pages[i].Packer.Width, _pages[i].Packer.Height));
        _frames.Clear();
        BuildBuiltIns();
        foreach (var n in missing) _frames[n] = Placeholder;
    }

    /// <summary>Gives back the pages that hold no sprite (after a scene that needs fewer than the one before).</summary>
    private void TrimEmptyPages()
    {
        for (var i = _pages.Count - 1; i >= 0; i--)
        {
            if (_pages[i].Packer.UsedArea > 0) continue;
            _pages[i].Texture.Dispose();
            _pages.RemoveAt(i);
        }
    }

    /// <summary>
    /// Loads every queued sprite: the files are checked in parallel (which gives their sizes), then,
    /// tallest first for tight shelves, a chunk at a time is read from the cache or rasterised in
    /// parallel and uploaded, so only one chunk of pixels is held at once.
    /// </summary>
    public void LoadQueued()
    {
        if (_pending.Count == 0) { _index.Save(); _switchBatch = false; return; }
        _names.Clear();
        _names.AddRange(_pending);
        _pending.Clear();
        var scale = PixelsPerUnit;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var hitsBefore = CacheHitCount;
        // Files known from an earlier start are only looked at (size and time), expected ones not even
        // that; the others are read and checked in parallel.
        _checked.Clear();
        _unknown.Clear();
        for (var i = 0; i < _names.Count; i++)
        {
            var look = Look(_names[i]);
            _checked.Add(look);
            if (look.Art == null && look.Problem == null) _unknown.Add(i);
        }
        if (_unknown.Count > 0) CheckUnknown();
        _usable.Clear();
        foreach (var (name, art, problem) in _checked)
        {
            if (art != null) { _usable.Add(art); continue; }
            Report(name, problem!);
        }
        _checked.Clear();
        _usable.Sort(TallestFirst);
        _batchAreaLeft = 0;
        _choice.Left.Clear();
        foreach (var a in _usable)
        {
            var (w, h) = PixelSize(a.WorldWidth, a.WorldHeight, scale);
            _batchAreaLeft += (long)(w + 2 * AtlasPacker.Gutter) * (h + 2 * AtlasPacker.Gutter);
            _choice.Left.Add(w + 2 * AtlasPacker.Gutter, h + 2 * AtlasPacker.Gutter);
            _choice.Coming.Remove(a.Name);
        }
        // Sprites in the raster cache go straight from their file into their page a band of rows at a
        // time, so no cached sprite is ever held whole (each whole image was a large-object array the
        // GC kept long after its upload). The rest are rasterised in parallel, a chunk at a time, so
        // only one chunk of pixels waits for upload at once.
        for (var from = 0; from < _usable.Count; from += Chunk)
        {
            var count = Math.Min(Chunk, _usable.Count - from);
            _drawn.Clear();
            for (var i = 0; i < count; i++)
            {
                var art = _usable[from + i];
                if (TryUploadCached(art, scale)) CacheHitCount++;
                else _drawn.Add(art);
            }
            if (_drawn.Count == 0) continue;
            if (_cache.Folder != null)
            {
                // Drawn into the cache in parallel, each in Skia's memory given back as soon as its
                // file is written, then uploaded from there band by band like any cached sprite: a
                // cold scene holds no whole sprite in the managed heap (a chunk of them was some tens
                // of MiB of large arrays, kept until a full collection), only a sprite per worker.
                DrawnIntoCache(scale);
                for (var i = 0; i < _drawn.Count; i++)
                {
                    var (art, fromCache, problem) = _cached[i];
                    _cached[i] = default;
                    if (art == null) { Report(_drawn[i].Name, problem!); _drawn[i] = null!; continue; }
                    if (!TryUploadCached(art, scale)) { _drawn[i] = art; continue; }
                    if (fromCache) CacheHitCount++; else RasterisedCount++;
                    _drawn[i] = null!;
                }
                // What the cache could not keep (a full disk, a read-only folder) is drawn as before.
                _drawn.RemoveAll(a => a == null);
                if (_drawn.Count == 0) continue;
            }
            RasterDrawn(scale);
            for (var i = 0; i < _drawn.Count; i++)
            {
                var art = _drawn[i];
                var (image, fromCache, problem) = _images[i];
                _images[i] = default;
                if (image == null) { Report(art.Name, problem!); continue; }
                if (fromCache) CacheHitCount++; else RasterisedCount++;
                _frames[art.Name] = Upload(image, art.WorldWidth, art.WorldHeight, false);
                _batchAreaLeft -= (long)(image.Width + 2 * AtlasPacker.Gutter) * (image.Height + 2 * AtlasPacker.Gutter);
            }
            _drawn.Clear();
        }
        var loaded = _names.Count;
        _choice.Left.Clear();
        _switchBatch = false;
        _usable.Clear();
        _names.Clear();
        _index.Save();
        TrimEmptyPages();
        if (loaded < 8) return;
        _log($"art: {loaded} sprites at {PixelsPerUnit} px a unit ({CacheHitCount - hitsBefore} from the cache) " +
                 $"ready on {_pages.Count} atlas pages in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
    }

    // The parallel parts are methods of their own: their lambdas' captures are then made only when
    // they run, not at every load.
    private void CheckUnknown() =>
        Parallel.For(0, _unknown.Count, k => _checked[_unknown[k]] = Check(_names[_unknown[k]]));

    private void RasterDrawn(float scale) =>
        Parallel.For(0, _drawn.Count, i => _images[i] = Raster(_drawn[i], scale));

    private void DrawnIntoCache(float scale) =>
        Parallel.For(0, _drawn.Count, i => _cached[i] = DrawIntoCache(_drawn[i], scale));

    /// <summary>
    /// Draws a sprite the cache lacks into the cache; the art as drawn (read afresh when its index
    /// entry had no text), whether the cache had it after all, or the problem.
    /// </summary>
    private (SvgArt?, bool, string?) DrawIntoCache(SvgArt svg, float scale)
    {
        try
        {
            var (w, h) = PixelSize(svg.WorldWidth, svg.WorldHeight, scale);
            if (!svg.HasText)
            {
                (svg, w, h) = ReadAfresh(svg, scale);
                if (_cache.PathFor(svg.Hash, w, h) is { } path && File.Exists(path)) return (svg, true, null);
            }
            var hash = svg.Hash;
            SvgRasteriser.Draw(svg, w, h, pixels => _cache.Put(hash, w, h, pixels));
            return (svg, false, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, false, e is UnsafeArtException ? e.Message : $"\"{svg.Name}\" could not be drawn ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>
    /// Reads the file of art whose index entry kept no text, and remembers it; the art and its pixel size.
    /// The file read afresh may hold other art than its index entry said, so the caller looks in the
    /// cache again under the new hash.
    /// </summary>
    private (SvgArt Art, int Width, int Height) ReadAfresh(SvgArt svg, float scale)
    {
        var file = _art!.FileFor(svg.Name)!;
        var art = SvgArt.Load(file, svg.Name);
        _index.Remember(art, new FileInfo(file));
        var (w, h) = PixelSize(art.WorldWidth, art.WorldHeight, scale);
        return (art, w, h);
    }

    private void Report(string name, string problem)
    {
        _frames[name] = Placeholder;
        if (_reported.Add(name)) _log($"art: {problem}; drawing a placeholder");
    }

    /// <summary>Every sprite again at a new scale (after a resize that needs it).</summary>
    public void Rebuild(float pixelsPerUnit)
    {
        // Art that was missing stays missing: it is not read again at every resize.
        var names = _frames.Where(kv => !kv.Value.IsPlaceholder).Select(kv => kv.Key).ToList();
        var missing = _frames.Where(kv => kv.Value.IsPlaceholder).Select(kv => kv.Key).ToList();
        DisposePages();
        _frames.Clear();
        _expected.Clear();
        _choice.Coming.Clear();
        PixelsPerUnit = pixelsPerUnit;
        BuildBuiltIns();
        foreach (var n in names) Queue(n);
        LoadQueued();
        foreach (var n in missing) _frames[n] = Placeholder;
    }

    /// <summary>The art as an earlier start checked it, a problem, or neither (the file must be read).</summary>
    private (string Name, SvgArt? Art, string? Problem) Look(string name)
    {
        if (_expected.TryGetValue(name, out var expected) && expected.Scale == PixelsPerUnit) return (name, expected.Art, null);
        var file = _art?.FileFor(name);
        if (file == null) return (name, null, $"\"{name}\" is not a usable art path");
        var info = new FileInfo(file);
        if (!info.Exists) return (name, null, $"no art file for \"{name}\"");
        return (name, _index.TryKnown(name, info), null);
    }

    private (string, SvgArt?, string?) Check(string name)
    {
        var file = _art?.FileFor(name);
        if (file == null) return (name, null, $"\"{name}\" is not a usable art path");
        var info = new FileInfo(file);
        if (!info.Exists) return (name, null, $"no art file for \"{name}\"");
        try
        {
            // A file checked by an earlier start and unchanged since is not read again; it is read and
            // checked in full before it is ever drawn from its text (see Raster).
            if (_index.TryKnown(name, info) is { } known) return (name, known, null);
            var art = SvgArt.Load(file, name);
            _index.Remember(art, info);
            return (name, art, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (name, null, e is UnsafeArtException ? e.Message : $"\"{name}\" could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    private (RasterImage?, bool, string?) Raster(SvgArt svg, float scale)
    {
        try
        {
            // The cache was looked in already (TryUploadCached): it lacks this hash at this size.
            var (w, h) = PixelSize(svg.WorldWidth, svg.WorldHeight, scale);
            if (!svg.HasText)
            {
                (svg, w, h) = ReadAfresh(svg, scale);
                var cached = _cache.TryGet(svg.Hash, w, h);
                if (cached != null) return (cached, true, null);
            }
            var image = SvgRasteriser.Rasterise(svg, w, h);
            _cache.Put(svg.Hash, image);
            return (image, false, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, false, e is UnsafeArtException ? e.Message : $"\"{svg.Name}\" could not be drawn ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Pixel size of a sprite at a scale, shrunk to fit the largest page.</summary>
    public static (int Width, int Height) PixelSize(float worldWidth, float worldHeight, float scale)
    {
        var w = worldWidth * scale;
        var h = worldHeight * scale;
        var limit = LargePageSize - AtlasPacker.Gutter * 2;
        var fit = MathF.Min(1f, limit / MathF.Max(w, h));
        return (Math.Max(1, (int)MathF.Ceiling(w * fit)), Math.Max(1, (int)MathF.Ceiling(h * fit)));
    }

    /// <summary>
    /// Uploads a sprite the raster cache holds at its pixel size, band by band through one small
    /// buffer; false when the cache has none (or the file came up short), and it must be rasterised.
    /// </summary>
    private bool TryUploadCached(SvgArt art, float scale)
    {
        if (_expected.TryGetValue(art.Name, out var expected) && ReferenceEquals(expected.Art, art) && expected.Spot is { } spot)
        {
            // Expected at the scene's load: its path and frame are made already.
            try
            {
                if (!_reader.TryOpen(spot)) return false;
                if (!TryUploadRows(_reader, spot.Width, spot.Height, out var texture, out var rect)) return false;
                expected.Frame.Place(texture, rect);
                _frames[art.Name] = expected.Frame;
                _expected.Remove(art.Name);
                return true;
            }
            finally { _reader.Close(); }
        }
        var (w, h) = PixelSize(art.WorldWidth, art.WorldHeight, scale);
        using var raster = _cache.TryOpen(art.Hash, w, h);
        if (raster == null) return false;
        if (!TryUploadRows(raster, w, h, out var t, out var r)) return false;
        _frames[art.Name] = new SpriteFrame(t, r, art.WorldWidth, art.WorldHeight, false);
        // An entry expected with other art (the file changed since) would lead a later load astray.
        _expected.Remove(art.Name);
        return true;
    }

    /// <summary>Places a w × h sprite and fills its place from a cache file; false when the file came up short.</summary>
    private bool TryUploadRows(RasterCache.RasterReader raster, int w, int h, out Texture2D texture, out Rectangle rect)
    {
        (texture, rect) = Place(w, h);
        var rows = Math.Max(1, _band.Length / (w * 4));
        for (var y = 0; y < h; y += rows)
        {
            var n = Math.Min(rows, h - y);
            var bytes = n * w * 4;
            // A file cut short after it was opened: the place is left unused (nothing samples it).
            if (!raster.TryRead(y, _band.AsSpan(0, bytes))) return false;
            texture.SetData(0, new Rectangle(rect.X, rect.Y + y, w, n), _band, 0, bytes);
        }
        _batchAreaLeft -= (long)(w + 2 * AtlasPacker.Gutter) * (h + 2 * AtlasPacker.Gutter);
        return true;
    }

    private SpriteFrame Upload(RasterImage image, float worldWidth, float worldHeight, bool placeholder)
    {
        var (texture, rect) = Place(image.Width, image.Height);
        texture.SetData(0, rect, image.Pixels, 0, image.Pixels.Length);
        return new SpriteFrame(texture, rect, worldWidth, worldHeight, placeholder);
    }

    /// <summary>Room for a width × height sprite on a page (a new one when none has room), its gutter cleared.</summary>
    private (Texture2D Texture, Rectangle Rect) Place(int width, int height)
    {
        var padded = (width + AtlasPacker.Gutter * 2, height + AtlasPacker.Gutter * 2);
        _choice.Left.Remove(padded.Item1, padded.Item2);
        foreach (var (texture, packer) in _pages)
            if (TryPlace(texture, packer, width, height, out var rect)) return (texture, rect);
        var (pageWidth, pageHeight) = NewPageFor(padded.Item1, padded.Item2);
        // Not cleared: every sprite's gutter is cleared when it is placed, so no pixel that is ever sampled is stale.
        var page = new Texture2D(_device, pageWidth, pageHeight, false, SurfaceFormat.Color);
        var newPacker = new AtlasPacker(pageWidth, pageHeight);
        _pages.Add((page, newPacker));
        if (!TryPlace(page, newPacker, width, height, out var placed))
            throw new InvalidOperationException("a sprite does not fit an empty atlas page");
        return (page, placed);
    }

    /// <summary>The shape of a new page for a sprite that no page has room for (see <see cref="PageChoice"/>).</summary>
    private (int Width, int Height) NewPageFor(int paddedWidth, int paddedHeight)
    {
        _packers.Clear();
        foreach (var (_, packer) in _pages) _packers.Add(packer);
        var shape = _choice.For(_packers, paddedWidth, paddedHeight, _batchAreaLeft, withComing: !_switchBatch);
        _packers.Clear();
        return shape;
    }

    // Page shapes, largest first, both sides powers of two. The strips of full width are for wide,
    // low sprites (a banner) that no other page has room for: they need no square below them.
    internal static readonly (int Width, int Height)[] PageShapes =
        [(2048, 2048), (2048, 1024), (1024, 1024), (2048, 512), (1024, 512), (2048, 256), (512, 512)];

    /// <summary>
    /// The size of a new page for a sprite and what is left of its batch (with room for the shelves'
    /// waste): the largest page that the batch fills, so that the rest opens a smaller page rather
    /// than a square left half empty (the driver holds every page whole: a 2048 square is 16 MB). A
    /// batch smaller than every page gets the smallest page that holds the sprite.
    /// </summary>
    public static (int Width, int Height) PageFor(int paddedWidth, int paddedHeight, long batchArea)
    {
        if (paddedWidth > PageSize || paddedHeight > PageSize) return (LargePageSize, LargePageSize);
        var want = (long)(Math.Max(batchArea, (long)paddedWidth * paddedHeight) * 1.3);
        foreach (var (w, h) in PageShapes)
            if (w >= paddedWidth && h >= paddedHeight && (long)w * h <= want) return (w, h);
        for (var i = PageShapes.Length - 1; i >= 0; i--)
            if (PageShapes[i].Width >= paddedWidth && PageShapes[i].Height >= paddedHeight) return PageShapes[i];
        return (PageSize, PageSize);
    }

    private bool TryPlace(Texture2D texture, AtlasPacker packer, int width, int height, out Rectangle rect)
    {
        rect = default;
        if (!packer.TryPlace(width, height, out var x, out var y)) return false;
        const int g = AtlasPacker.Gutter;
        // The gutter is cleared in four thin strips (the page is never cleared), so filtering at the
        // sprite's edge never picks up what an earlier page user left there.
        var w = width + 2 * g;
        texture.SetData(0, new Rectangle(x - g, y - g, w, g), _gutter, 0, w * g * 4);
        texture.SetData(0, new Rectangle(x - g, y + height, w, g), _gutter, 0, w * g * 4);
        texture.SetData(0, new Rectangle(x - g, y, g, height), _gutter, 0, g * height * 4);
        texture.SetData(0, new Rectangle(x + width, y, g, height), _gutter, 0, g * height * 4);
        rect = new Rectangle(x, y, width, height);
        return true;
    }

    private void BuildBuiltIns()
    {
        Solid = Upload(BuiltInImages.Solid(), 1, 1, false);
        Disc = Upload(BuiltInImages.Disc(), 1, 1, false);
        Placeholder = Upload(BuiltInImages.Placeholder((int)PixelsPerUnit), 1, 1, true);
    }

    private void DisposePages()
    {
        foreach (var (t, _) in _pages) t.Dispose();
        _pages.Clear();
    }

    public void Dispose() => DisposePages();
}
