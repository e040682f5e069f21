/*
 * Turns premultiplied RGBA images into PNG files and reads such files back. Writing goes from
 * WriteFile, which guards the target and works through a temp file, to Write, which converts and
 * filters the rows, deflates them and wraps the result in checksummed chunks. Reading goes through
 * TryRead, which turns the failures it expects into null, to Read, which walks the chunks and then
 * inflates, unfilters and converts a row at a time. The only shared state is two static tables
 * filled at type load and not changed afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CuddleClinic.Desktop.Art;

/// <summary>
/// Just enough PNG for our own files: writes 8-bit RGBA, reads 8-bit RGBA or RGB without interlace.
/// Pixels in memory are premultiplied; PNG stores straight alpha, so both ways convert.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(Stream output, RasterImage image)
    {
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        // Compression method, filter method and interlace, in that order; Read refuses a file
        // whose interlace byte is not zero.
        header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(output, "IHDR", header);

        var stride = image.Width * 4;
        // Each row takes one byte more than its pixels, for the filter number: a 2 × 2 image needs
        // (8 + 1) * 2 = 18 bytes.
        var raw = new byte[(stride + 1) * image.Height];
        var px = image.Pixels;
        for (var y = 0; y < image.Height; y++)
        {
            var row = y * (stride + 1);
            raw[row] = 1; // Sub filter: flat art compresses far better than unfiltered
            for (var x = 0; x < image.Width; x++)
            {
                var s = y * stride + x * 4;
                var a = px[s + 3];
                byte r = 0, g = 0, b = 0;
                // Zero alpha would divide by zero below, so a fully transparent pixel is written
                // with zero colour.
                if (a != 0)
                {
                    // Adding half of alpha rounds to nearest: 64 at alpha 128 gives (16320 + 64) /
                    // 128 = 128. The cap matters when a colour exceeds its alpha, since the cast
                    // would otherwise wrap.
                    r = (byte)Math.Min(255, (px[s] * 255 + a / 2) / a);
                    g = (byte)Math.Min(255, (px[s + 1] * 255 + a / 2) / a);
                    b = (byte)Math.Min(255, (px[s + 2] * 255 + a / 2) / a);
                }
                var d = row + 1 + x * 4;
                raw[d] = r; raw[d + 1] = g; raw[d + 2] = b; raw[d + 3] = a;
            }
            // Runs from right to left so that each byte is reduced by its left neighbour's
            // unfiltered value. The first pixel has no neighbour and stays as it is. Differences
            // wrap: 10 - 20 is stored as 246, and 246 + 20 wraps back to 10.
            for (var i = stride; i > 4; i--) raw[row + i] = (byte)(raw[row + i] - raw[row + i - 4]);
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before the length is taken, because its last bytes are
        // only written then; leaveOpen keeps the memory stream readable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        WriteChunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    public static void WriteFile(string path, RasterImage image)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The picture replaces a file, never a device, a pipe or a folder that happens to have its name.
        var kind = Platform.Storage.NativeFiles.KindOf(full);
        if (kind == Platform.Storage.FileKind.Link) kind = Platform.Storage.NativeFiles.KindOfTarget(full);
        if (kind is not (Platform.Storage.FileKind.Missing or Platform.Storage.FileKind.Regular))
            throw new IOException($"{full} is not a regular file; it is left as it is");
        // The temp file sits in the target's own folder, so the move stays on one volume, and the
        // process id and GUID keep concurrent writers apart.
        var temp = full + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) Write(f, image);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // A full disk must not leave a half-written temp file behind for every sprite of every start.
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            throw;
        }
    }

    /// <summary>Reads a PNG of the kinds this codec writes; null for anything else or a damaged file.</summary>
    public static RasterImage? TryRead(byte[] file)
    {
        try { return Read(file); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException) { return null; }
    }

    private static RasterImage? Read(byte[] file)
    {
        // 33 bytes are the signature (8) plus a whole IHDR chunk: 12 bytes of framing around 13 of
        // data.
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        var pos = 8;
        int width = 0, height = 0, channels = 0;
        // Our own files hold one IDAT: it is inflated where it lies. Several are joined first.
        int firstData = -1, firstLength = 0;
        MemoryStream? joined = null;
        while (pos + 12 <= file.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            if (len < 0 || pos + 12 + len > file.Length) return null;
            var type = file.AsSpan(pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) return null;
                channels = data[9] switch { 6 => 4, 2 => 3, _ => 0 };
                // Multiplied as long so that huge sizes cannot wrap past the limit. 8192 × 8192 is
                // exactly the limit and passes; its four-byte pixels still fit an array indexed by
                // int.
                if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) return null;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (firstData < 0) { firstData = pos + 8; firstLength = len; }
                else
                {
                    // The second IDAT is what creates the joined stream, so the first one's bytes
                    // have to be copied in ahead of it.
                    if (joined == null) { joined = new MemoryStream(); joined.Write(file, firstData, firstLength); }
                    joined.Write(data);
                }
            }
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        if (channels == 0 || firstData < 0) return null;
        var stride = width * channels;
        var image = new RasterImage(width, height);
        // Starts as zeros, which is what the filters expect above the first row. Both buffers
        // include the filter byte, so they can simply be swapped after each row.
        var prev = new byte[stride + 1];
        var cur = new byte[stride + 1];
        var source = joined ?? new MemoryStream(file, firstData, firstLength, writable: false);
        if (joined != null) joined.Position = 0;
        using (var z = new ZLibStream(source, CompressionMode.Decompress))
        {
            var px = image.Pixels;
            for (var y = 0; y < height; y++)
            {
                // One row at a time: the whole inflated image is never held.
                z.ReadExactly(cur);
                // Undone on the stored bytes before any alpha conversion, because the next row's
                // filter refers to these straight values and not to the premultiplied ones.
                Unfilter(cur[0], cur.AsSpan(1), prev.AsSpan(1), channels);
                var row = cur.AsSpan(1);
                var d = y * width * 4;
                if (channels == 4) Premultiply(row, px.AsSpan(d, width * 4));
                else
                    for (var x = 0; x < width; x++, d += 4)
                    {
                        px[d] = row[x * 3]; px[d + 1] = row[x * 3 + 1]; px[d + 2] = row[x * 3 + 2]; px[d + 3] = 255;
                    }
                (prev, cur) = (cur, prev);
            }
        }
        return image;
    }

    private static void Premultiply(ReadOnlySpan<byte> straight, Span<byte> into)
    {
        for (var i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            if (a == 255)
            {
                into[i] = straight[i]; into[i + 1] = straight[i + 1]; into[i + 2] = straight[i + 2]; into[i + 3] = 255;
            }
            else if (a == 0)
            {
                into[i] = 0; into[i + 1] = 0; into[i + 2] = 0; into[i + 3] = 0;
            }
            else
            {
                // Rounded by adding 127: 128 at alpha 128 gives (16384 + 127) / 255 = 64, the
                // value that Write turns into 128.
                into[i] = (byte)((straight[i] * a + 127) / 255);
                into[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
                into[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
                into[i + 3] = (byte)a;
            }
        }
    }

    /// <summary>
    /// Restores a row in place; both spans exclude the filter byte, and bpp is the distance to the
    /// same channel one pixel left. Additions wrap at 256, mirroring the subtraction when
    /// filtering.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (var i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (var i = 0; i < cur.Length; i++) cur[i] += prev[i]; break;
            case 3:
                // The sum is taken as int before halving: 200 and 100 average to 150, where a byte
                // sum would have wrapped to 44.
                for (var i = 0; i < cur.Length; i++)
                    cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) / 2);
                break;
            case 4:
                for (var i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks whichever of left, above and upper left is nearest to a + b - c, ties
                    // going in that order. With 10, 20 and 12 the estimate is 18, the distances
                    // are 8, 2 and 6, and above (20) is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            // TryRead catches this and returns null.
            default: throw new InvalidDataException("unknown PNG filter");
        }
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the type and the data but not the length, so the first call's
        // running value is passed into the second and inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Works out ahead the eight bit steps for one byte value, so Crc needs a single lookup
            // per byte.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
