using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// Art a release carries ready drawn: the sprites a first start shows, rasterised when the release was
/// built at the scales the usual window sizes ask for, each a Deflate-compressed file of premultiplied
/// RGBA rows (the raster cache's own pixels), found by the SVG's content hash and the pixel size. A first
/// start copies what it needs from here into the user's raster cache instead of starting the rasteriser.
/// The art file is hashed to find its entry, so an SVG changed after the build never meets an old
/// picture; a damaged, short or foreign file is passed over and the sprite rasterised as without it.
/// </summary>
public sealed class BakedArt
{
    /// <summary>The folder under the content folder that a release carries its baked art in.</summary>
    public const string FolderName = "baked-art";

    private const string IndexName = "index.tsv";
    private const string IndexHeader = "cuddle-baked-art 2";
    private const int HeaderBytes = 16;
    private static ReadOnlySpan<byte> Magic => "CCBAKE01"u8;

    private readonly string _folder;
    // Each baked SVG by a quick hash of its bytes (XxHash128: no cryptography library to load at a first
    // start), with its SHA-256 (the raster cache's key, which names the pictures) and its box.
    private readonly Dictionary<string, (string Hash, float X, float Y, float W, float H)> _byContent;
    private readonly HashSet<string> _hashes;

    private BakedArt(string folder, Dictionary<string, (string, float, float, float, float)> byContent)
    {
        _folder = folder;
        _byContent = byContent;
        _hashes = byContent.Values.Select(v => v.Item1).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Whether a content folder has baked art beside its art (its index is there).</summary>
    public static bool In(string? contentRoot) =>
        contentRoot != null && File.Exists(Path.Combine(contentRoot, FolderName, IndexName));

    /// <summary>The baked art of a content folder; null when it has none or its index is damaged.</summary>
    public static BakedArt? Open(string? contentRoot)
    {
        if (contentRoot == null) return null;
        var folder = Path.Combine(contentRoot, FolderName);
        try
        {
            using var reader = new StreamReader(Path.Combine(folder, IndexName), Encoding.UTF8);
            if (reader.ReadLine() != IndexHeader) return null;
            var byContent = new Dictionary<string, (string, float, float, float, float)>(StringComparer.Ordinal);
            while (reader.ReadLine() is { } line)
            {
                var f = line.Split('\t');
                if (f.Length != 6 || f[0].Length != 32 || !IsHex(f[0]) || f[1].Length != 64 || !IsHex(f[1])) return null;
                if (!Num(f[2], out var x) || !Num(f[3], out var y) || !Num(f[4], out var w) || !Num(f[5], out var h)) return null;
                if (!(w > 0 && h > 0 && w <= SvgArt.MaxViewBoxSide && h <= SvgArt.MaxViewBoxSide)) return null;
                byContent[f[0]] = (f[1], x, y, w, h);
            }
            return new BakedArt(folder, byContent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// The art of a file, when the build baked this very content: its box and hash, without checking the
    /// SVG again (the build checked these bytes). It has no text: it is loaded in full before it is ever
    /// rasterised. Null when the file is not one the build saw (changed, unknown or unreadable).
    /// </summary>
    public SvgArt? TryKnown(string name, FileInfo file)
    {
        try
        {
            if (!file.Exists || file.Length > SvgArt.MaxFileBytes) return null;
            if (Platform.Storage.NativeFiles.KindOfTarget(file.FullName) != Platform.Storage.FileKind.Regular) return null;
            using var bytes = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            var content = new System.IO.Hashing.XxHash128();
            content.Append(bytes);
            return _byContent.TryGetValue(Convert.ToHexStringLower(content.GetCurrentHash()), out var b) ? SvgArt.Known(name, b.X, b.Y, b.W, b.H, b.Hash) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The file a sprite of this hash at this pixel size is baked in.</summary>
    internal string PathFor(string hash, int width, int height) => Path.Combine(_folder, FileName(hash, width, height));

    private static string FileName(string hash, int width, int height) => $"{hash[..Math.Min(32, hash.Length)]}-{width}x{height}.z";

    /// <summary>
    /// Copies a baked sprite into the raster cache, inflated on the way; false when none is baked at
    /// this size, or the file is damaged, short, long or foreign (the cache is then left without it).
    /// </summary>
    public bool TryCopyInto(RasterCache cache, string hash, int width, int height) =>
        cache.Folder != null && TryInflate(hash, width, height, pixels => cache.PutFrom(hash, width, height, pixels));

    /// <summary>Opens a baked file, checks its header and hands its inflating pixels to <paramref name="use"/>.</summary>
    private bool TryInflate(string hash, int width, int height, Func<Stream, bool> use)
    {
        if (!_hashes.Contains(hash)) return false;
        var path = PathFor(hash, width, height);
        try
        {
            // Not a FIFO or a device put where a file should be: opening one would wait.
            if (Platform.Storage.NativeFiles.KindOfTarget(path) != Platform.Storage.FileKind.Regular) return false;
            // Unbuffered: the inflater reads in chunks of its own.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes || !header[..8].SequenceEqual(Magic) ||
                BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height)
                return false;
            using var pixels = new ZLibStream(file, CompressionMode.Decompress);
            return use(pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return false; }
    }

    /// <summary>
    /// Bakes art into <paramref name="folder"/>: each group's names (art paths under
    /// <paramref name="artRoot"/>) at each of its scales (pixels per world unit), with the index of their
    /// boxes. Art that is missing or refused is left out (the game reports it as it always does).
    /// Returns the number of pictures written and their bytes with the index's.
    /// </summary>
    public static (int Files, long Bytes) Bake(string artRoot, string folder, IEnumerable<(IEnumerable<string> Names, IReadOnlyCollection<float> Scales)> groups)
    {
        var art = new ArtFolder(artRoot);
        Directory.CreateDirectory(folder);
        var loaded = new Dictionary<string, SvgArt?>(StringComparer.Ordinal);
        var quick = new Dictionary<string, string>(StringComparer.Ordinal);
        var jobs = new List<(SvgArt Art, (int W, int H) Size)>();
        foreach (var (names, scales) in groups)
        {
            foreach (var name in names.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
            {
                if (!loaded.TryGetValue(name, out var svg))
                {
                    try { svg = art.FileFor(name) is { } file && File.Exists(file) ? SvgArt.Load(file, name) : null; }
                    catch (UnsafeArtException) { svg = null; }
                    loaded[name] = svg;
                    if (svg != null)
                    {
                        // The quick hash of the very bytes the SHA-256 was taken of.
                        var read = File.ReadAllBytes(art.FileFor(name)!);
                        if (Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(read)) != svg.Hash)
                            throw new IOException($"art \"{name}\" changed while it was baked");
                        quick[svg.Hash] = Convert.ToHexStringLower(System.IO.Hashing.XxHash128.Hash(read));
                    }
                }
                if (svg == null) continue;
                foreach (var s in scales) jobs.Add((svg, SpriteLibrary.PixelSize(svg.WorldWidth, svg.WorldHeight, s)));
            }
        }
        jobs = jobs.DistinctBy(j => (j.Art.Hash, j.Size)).ToList();
        var found = loaded.Values.OfType<SvgArt>().ToList();
        long bytes = 0;
        Parallel.ForEach(jobs, job =>
        {
            var (w, h) = job.Size;
            var path = Path.Combine(folder, FileName(job.Art.Hash, w, h));
            SvgRasteriser.Draw(job.Art, w, h, pixels =>
            {
                using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], w);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], h);
                f.Write(header);
                using (var z = new ZLibStream(f, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(pixels);
                Interlocked.Add(ref bytes, f.Length);
            });
        });
        var index = new StringBuilder(IndexHeader).Append('\n');
        foreach (var a in found.DistinctBy(a => a.Hash).OrderBy(a => a.Hash, StringComparer.Ordinal))
            index.Append(quick[a.Hash]).Append('\t').Append(a.Hash).Append('\t').Append(F(a.ViewX)).Append('\t').Append(F(a.ViewY)).Append('\t')
                 .Append(F(a.ViewWidth)).Append('\t').Append(F(a.ViewHeight)).Append('\n');
        var indexPath = Path.Combine(folder, IndexName);
        File.WriteAllText(indexPath, index.ToString(), new UTF8Encoding(false));
        return (jobs.Count, bytes + new FileInfo(indexPath).Length);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool IsHex(string s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
