using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// The sprites of the running game, rasterised at the window's scale and packed into atlas pages.
/// A batch of new sprites is read from the raster cache or rasterised in parallel, then uploaded on
/// the main thread. Art that is missing or refused becomes the placeholder box, logged once.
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

    public SpriteLibrary(GraphicsDevice device, ArtFolder? art, RasterCache cache, Action<string> log, float pixelsPerUnit)
    {
        _device = device;
        _art = art;
        _cache = cache;
        _log = log;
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
    /// Loads every queued sprite: the files are checked in parallel (which gives their sizes), then,
    /// tallest first for tight shelves, a chunk at a time is read from the cache or rasterised in
    /// parallel and uploaded, so only one chunk of pixels is held at once.
    /// </summary>
    public void LoadQueued()
    {
        if (_pending.Count == 0) return;
        var names = _pending.ToArray();
        _pending.Clear();
        var scale = PixelsPerUnit;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var hitsBefore = CacheHitCount;
        var checkedArt = new (string Name, SvgArt? Art, string? Problem)[names.Length];
        Parallel.For(0, names.Length, i => checkedArt[i] = Check(names[i]));
        var usable = new List<SvgArt>(names.Length);
        foreach (var (name, art, problem) in checkedArt)
        {
            if (art != null) { usable.Add(art); continue; }
            Report(name, problem!);
        }
        usable.Sort((a, b) => b.WorldHeight.CompareTo(a.WorldHeight));
        const int chunk = 48;
        var images = new (RasterImage? Image, bool FromCache, string? Problem)[Math.Min(chunk, usable.Count)];
        for (var from = 0; from < usable.Count; from += chunk)
        {
            var count = Math.Min(chunk, usable.Count - from);
            Parallel.For(0, count, i => images[i] = Raster(usable[from + i], scale));
            for (var i = 0; i < count; i++)
            {
                var art = usable[from + i];
                var (image, fromCache, problem) = images[i];
                images[i] = default;
                if (image == null) { Report(art.Name, problem!); continue; }
                if (fromCache) CacheHitCount++; else RasterisedCount++;
                _frames[art.Name] = Upload(image, art.WorldWidth, art.WorldHeight, false);
            }
            // Each chunk's pixels are garbage once uploaded; collecting between chunks keeps the peak
            // at about one chunk instead of the whole scene's art.
            if (usable.Count > chunk) GC.Collect();
        }
        if (names.Length < 8) return;
        // A scene's art leaves hundreds of large buffers behind; give them back now, at the scene's
        // start, rather than let them lift the peak until a full collection happens to come.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        _log($"art: {names.Length} sprites at {PixelsPerUnit} px a unit ({CacheHitCount - hitsBefore} from the cache) " +
                 $"ready on {_pages.Count} atlas pages in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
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
        PixelsPerUnit = pixelsPerUnit;
        BuildBuiltIns();
        foreach (var n in names) Queue(n);
        LoadQueued();
        foreach (var n in missing) _frames[n] = Placeholder;
    }

    private (string, SvgArt?, string?) Check(string name)
    {
        var file = _art?.FileFor(name);
        if (file == null) return (name, null, $"\"{name}\" is not a usable art path");
        if (!File.Exists(file)) return (name, null, $"no art file for \"{name}\"");
        try { return (name, SvgArt.Load(file, name), null); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (name, null, e is UnsafeArtException ? e.Message : $"\"{name}\" could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    private (RasterImage?, bool, string?) Raster(SvgArt svg, float scale)
    {
        try
        {
            var (w, h) = PixelSize(svg.WorldWidth, svg.WorldHeight, scale);
            var cached = _cache.TryGet(svg.Hash, w, h);
            if (cached != null) return (cached, true, null);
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

    private SpriteFrame Upload(RasterImage image, float worldWidth, float worldHeight, bool placeholder)
    {
        foreach (var (texture, packer) in _pages)
            if (TryPut(texture, packer, image, worldWidth, worldHeight, placeholder, out var frame)) return frame;
        var size = image.Width + AtlasPacker.Gutter * 2 > PageSize || image.Height + AtlasPacker.Gutter * 2 > PageSize ? LargePageSize : PageSize;
        // Not cleared: every upload writes its gutter too, so no pixel that is ever sampled is stale.
        var page = new Texture2D(_device, size, size, false, SurfaceFormat.Color);
        var newPacker = new AtlasPacker(size);
        _pages.Add((page, newPacker));
        if (!TryPut(page, newPacker, image, worldWidth, worldHeight, placeholder, out var placed))
            throw new InvalidOperationException("a sprite does not fit an empty atlas page");
        return placed;
    }

    private static bool TryPut(Texture2D texture, AtlasPacker packer, RasterImage image, float ww, float wh, bool placeholder, out SpriteFrame frame)
    {
        frame = null!;
        if (!packer.TryPlace(image.Width, image.Height, out var x, out var y)) return false;
        const int g = AtlasPacker.Gutter;
        var padded = new Rectangle(x - g, y - g, image.Width + 2 * g, image.Height + 2 * g);
        var pixels = new byte[padded.Width * padded.Height * 4];
        for (var row = 0; row < image.Height; row++)
            Buffer.BlockCopy(image.Pixels, row * image.Width * 4, pixels, ((row + g) * padded.Width + g) * 4, image.Width * 4);
        texture.SetData(0, padded, pixels, 0, pixels.Length);
        frame = new SpriteFrame(texture, new Rectangle(x, y, image.Width, image.Height), ww, wh, placeholder);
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
