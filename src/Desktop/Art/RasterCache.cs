using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// Rasterised sprites on disk, keyed by the SVG's content hash and the pixel size, so a later start at
/// the same size never starts Skia. Files hold the pixels as the atlas takes them (premultiplied RGBA
/// after a short header): reading one is a copy, with nothing to inflate or convert, which is what a
/// start waits for. A damaged, short or foreign file is simply rasterised again.
/// </summary>
public sealed class RasterCache
{
    private const int HeaderBytes = 16;
    private static ReadOnlySpan<byte> Magic => "CCRGBA01"u8;

    public RasterCache(string? folder, string? bakedContentRoot = null)
    {
        Folder = folder;
        if (folder != null && bakedContentRoot != null) _baked = new Lazy<BakedArt?>(() => BakedArt.Open(bakedContentRoot));
    }

    /// <summary>Null keeps nothing on disk.</summary>
    public string? Folder { get; }

    // The release's baked art (see BakedArt), opened when a raster is first missing: a raster the cache
    // lacks is copied from there, when the release carries it, before anyone draws it.
    private readonly Lazy<BakedArt?>? _baked;

    /// <summary>
    /// The raster folder under the OS's cache folder (see <see cref="Platform.Storage.UserFolders"/>); an
    /// empty string (no cache on disk) when the environment names no absolute folder, rather than a cache
    /// under the working folder.
    /// </summary>
    public static string DefaultFolder(Func<string, string?>? environment = null) =>
        Platform.Storage.UserFolders.Cache(Platform.Storage.UserFolders.Current, environment ?? Environment.GetEnvironmentVariable, Environment.GetFolderPath) is { } cache
            ? Path.Combine(cache, "raster")
            : "";

    public string? PathFor(string hash, int width, int height) =>
        Folder == null ? null : Path.Combine(Folder, $"{hash[..Math.Min(32, hash.Length)]}-{width}x{height}.rgba");

    public RasterImage? TryGet(string hash, int width, int height)
    {
        using var raster = TryOpen(hash, width, height);
        if (raster == null) return null;
        var image = new RasterImage(width, height);
        return raster.TryRead(0, image.Pixels) ? image : null;
    }

    /// <summary>
    /// A cached raster opened to be read a band of rows at a time, so a large sprite never needs a
    /// buffer of its own; null when there is none, or it is short, foreign or of another size.
    /// </summary>
    public RasterReader? TryOpen(string hash, int width, int height)
    {
        if (SpotFor(hash, width, height) is not { } spot) return null;
        var reader = new RasterReader();
        if (reader.TryOpen(spot)) return reader;
        reader.Dispose();
        return null;
    }

    /// <summary>Whether a file of this length, whose first bytes are these, is a raster of this size.</summary>
    private static bool Fits(long length, ReadOnlySpan<byte> header, long headerRead, int width, int height) =>
        length == HeaderBytes + (long)width * height * 4 && headerRead == HeaderBytes && header[..8].SequenceEqual(Magic) &&
        BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == width && BinaryPrimitives.ReadInt32LittleEndian(header[12..]) == height;

    /// <summary>
    /// Where the raster of a sprite at a pixel size is kept, worked out ahead (at a scene's load) so that
    /// reading it later makes no path; null when nothing is kept on disk. The file need not exist yet.
    /// </summary>
    public RasterSpot? SpotFor(string hash, int width, int height) =>
        PathFor(hash, width, height) is { } path ? new RasterSpot(path, width, height, hash, this) : null;

    /// <summary>Copies the raster from the release's baked art, when it carries it; false when it does not.</summary>
    private bool TryFillFromBaked(string hash, int width, int height) =>
        _baked?.Value is { } baked && baked.TryCopyInto(this, hash, width, height);

    /// <summary>A cache file's place and size, and on Linux its path as the C library takes it.</summary>
    public sealed class RasterSpot
    {
        internal RasterSpot(string path, int width, int height, string hash, RasterCache cache)
        {
            Path = path;
            Width = width;
            Height = height;
            Hash = hash;
            Cache = cache;
            if (RasterReader.Native) NativePath = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        }

        public string Path { get; }
        public int Width { get; }
        public int Height { get; }
        internal string Hash { get; }
        internal RasterCache Cache { get; }
        internal byte[]? NativePath { get; }
    }

    /// <summary>
    /// Reads cached rasters one after the other, opened by their <see cref="RasterSpot"/>, by rows. On
    /// Linux it goes straight to the C library with the path made ahead, so opening and reading a file
    /// makes no object at all (a sprite shown for the first time in the middle of play loads without
    /// garbage); elsewhere it takes .NET's file handle, one small object a file.
    /// </summary>
    public sealed class RasterReader : IDisposable
    {
        internal static readonly bool Native = OperatingSystem.IsLinux();
        private static bool _nativeFailed;

        private int _fd = -1;
        private Microsoft.Win32.SafeHandles.SafeFileHandle? _file;
        private int _width;

        /// <summary>
        /// Opens a spot's file; false when there is none, or it is short, foreign or of another size. A
        /// raster the cache lacks is first copied from the release's baked art, when that carries it.
        /// </summary>
        public bool TryOpen(RasterSpot spot) =>
            TryOpenFile(spot) || (spot.Cache.TryFillFromBaked(spot.Hash, spot.Width, spot.Height) && TryOpenFile(spot));

        private bool TryOpenFile(RasterSpot spot)
        {
            Close();
            _width = spot.Width;
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (spot.NativePath != null && !Volatile.Read(ref _nativeFailed))
            {
                try
                {
                    var fd = Libc.Open(spot.NativePath, Libc.ReadOnly | Libc.NonBlocking | Libc.CloseOnExec);
                    if (fd < 0) return false;
                    _fd = fd;
                    var length = Libc.LSeek(fd, 0, Libc.SeekEnd);
                    if (Fits(length, header, Libc.PRead(fd, ref MemoryMarshal.GetReference(header), HeaderBytes, 0), spot.Width, spot.Height)) return true;
                    Close();
                    return false;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    Volatile.Write(ref _nativeFailed, true);
                }
            }
            try
            {
                _file = File.OpenHandle(spot.Path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (Fits(RandomAccess.GetLength(_file), header, RandomAccess.Read(_file, header, 0), spot.Width, spot.Height)) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Close();
            return false;
        }

        /// <summary>Fills the buffer with whole rows from the given one on; false when the file came up short.</summary>
        public bool TryRead(int firstRow, Span<byte> into)
        {
            var offset = HeaderBytes + (long)firstRow * _width * 4;
            var read = 0;
            if (_fd >= 0)
            {
                while (read < into.Length)
                {
                    var n = Libc.PRead(_fd, ref into[read], (nuint)(into.Length - read), offset + read);
                    if (n <= 0) return false;
                    read += (int)n;
                }
                return true;
            }
            return _file != null && ReadFully(_file, into, offset);
        }

        public void Close()
        {
            if (_fd >= 0) { Libc.Close(_fd); _fd = -1; }
            _file?.Dispose();
            _file = null;
        }

        public void Dispose() => Close();
    }

    private static class Libc
    {
        // The same values on every Linux the game is built for (x64 and arm64). Not blocking: a FIFO put
        // where a cache file should be opens at once, and then fails the size check.
        public const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000, SeekEnd = 2;

        [DllImport("libc", EntryPoint = "open")]
        public static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "pread")]
        public static extern nint PRead(int fd, ref byte buffer, nuint count, long offset);

        [DllImport("libc", EntryPoint = "lseek")]
        public static extern long LSeek(int fd, long offset, int whence);

        [DllImport("libc", EntryPoint = "close")]
        public static extern int Close(int fd);
    }

    /// <summary>Fills the buffer from the offset on; false when the file came up short or could not be read.</summary>
    private static bool ReadFully(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        try
        {
            var read = 0;
            while (read < into.Length)
            {
                var n = RandomAccess.Read(file, into[read..], offset + read);
                if (n <= 0) return false;
                read += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Deletes the temp files of writers that never finished (a game closed while it drew art ahead):
    /// a finished writer renames its file within milliseconds, so one older than <paramref name="age"/>
    /// is nobody's. Returns how many went.
    /// </summary>
    public int RemoveAbandonedTemps(TimeSpan age)
    {
        if (Folder == null || !Directory.Exists(Folder)) return 0;
        var removed = 0;
        try
        {
            var before = DateTime.UtcNow - age;
            foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("*.rgba.*.tmp"))
            {
                if (file.LastWriteTimeUtc > before) continue;
                try { file.Delete(); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another start's, or read-only */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Stores an image; a full disk or a read-only folder only costs the next start some time.</summary>
    public void Put(string hash, RasterImage image) => Put(hash, image.Width, image.Height, image.Pixels);

    /// <summary>Stores pixels of a sprite (premultiplied RGBA rows, <paramref name="width"/> × <paramref name="height"/>).</summary>
    public void Put(string hash, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (pixels.Length != (long)width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Write(hash, width, height, pixels, null);
    }

    /// <summary>
    /// Stores the pixels a stream gives (a baked sprite as it inflates), a little at a time; false, and
    /// nothing stored, when the stream holds more or fewer bytes than the size takes or cannot be read.
    /// </summary>
    public bool PutFrom(string hash, int width, int height, Stream pixels) => Write(hash, width, height, default, pixels);

    /// <summary>Copies exactly <paramref name="length"/> bytes, and then finds the stream's end; false otherwise.</summary>
    private static bool CopyExactly(Stream from, FileStream to, long length)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            while (length > 0)
            {
                var n = from.Read(buffer, 0, (int)Math.Min(buffer.Length, length));
                if (n <= 0) return false;
                to.Write(buffer, 0, n);
                length -= n;
            }
            return from.Read(buffer, 0, 1) == 0;
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    private bool Write(string hash, int width, int height, ReadOnlySpan<byte> pixels, Stream? from)
    {
        var path = PathFor(hash, width, height);
        if (path == null) return false;
        // A temp file per writer, renamed into place: a reader never sees half a file, and two threads
        // caching the same raster never share one.
        var temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder!);
            // Unbuffered: the header and the pixels are each written whole (a buffer was 64 KiB of garbage a sprite).
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
                f.Write(header);
                if (from == null) f.Write(pixels);
                else if (!CopyExactly(from, f, (long)width * height * 4)) throw new InvalidDataException("the pixels do not match the size");
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            try { File.Delete(temp); } catch (Exception) { /* the next start tries again */ }
            return false;
        }
    }
}
