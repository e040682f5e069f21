using System.Text.Json;

namespace CuddleClinic.Platform.Storage;

/// <summary>
/// The settings file on disk: one limit and one format shared by the reading and the writing side, so
/// the store never writes a file it would refuse to read.
/// </summary>
public static class SettingsFile
{
    /// <summary>Bigger than any honest settings file by far; larger is refused both ways.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly JsonDocumentOptions Lenient = new()
    {
        MaxDepth = 4,
        // A parent who edits the file by hand may leave a comment or a trailing comma; that is not corruption.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file's contents, compact (no indentation: the size limit is about data, not spaces).</summary>
    public static byte[] Serialise(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        var into = new System.Buffers.ArrayBufferWriter<byte>();
        Utf8JsonWriter? w = null;
        Serialise(ints, ints.Keys.Order(StringComparer.Ordinal).ToList(), strings, strings.Keys.Order(StringComparer.Ordinal).ToList(), into, ref w);
        return into.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The same contents written into <paramref name="into"/> with <paramref name="writer"/> (made on the
    /// first call, reused after), the keys given in ordinal order: a save in the middle of play (a coin
    /// earned) allocates nothing once the buffers have grown to the file's size.
    /// </summary>
    public static void Serialise(IReadOnlyDictionary<string, int> ints, List<string> intKeys, IReadOnlyDictionary<string, string> strings,
        List<string> stringKeys, System.Buffers.ArrayBufferWriter<byte> into, ref Utf8JsonWriter? writer)
    {
        into.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(into);
        else writer.Reset(into);
        var w = writer;
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var k in intKeys) w.WriteNumber(k, ints[k]);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var k in stringKeys) w.WriteString(k, strings[k]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>Fills the maps from the file's bytes; returns what is wrong with them, or null.</summary>
    public static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        if (bytes.Length > MaxBytes) return $"it is {bytes.Length} bytes, more than {MaxBytes}";
        var span = bytes.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) bytes = bytes[3..];
        try
        {
            using var doc = JsonDocument.Parse(bytes, Lenient);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var target = prop.Name;
                if (target != "ints" && target != "strings") return $"unknown section \"{target}\"";
                if (prop.Value.ValueKind != JsonValueKind.Object) return $"section \"{target}\" is not an object";
                foreach (var entry in prop.Value.EnumerateObject())
                {
                    if (target == "ints")
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var n))
                            return $"\"{entry.Name}\" is not a 32-bit integer";
                        ints[entry.Name] = n;
                    }
                    else
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String) return $"\"{entry.Name}\" is not a string";
                        strings[entry.Name] = entry.Value.GetString()!;
                    }
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Well-formed JSON can still spell a name or a text no string holds (a lone surrogate escape).
            return "a name or text that is not valid UTF-16: " + e.Message;
        }
    }

    /// <summary>
    /// Reads the file if it is a regular file no larger than the limit. Null bytes and a null problem:
    /// there is no file. A symlink, FIFO, device or folder in its place is a problem, never opened.
    /// </summary>
    public static byte[]? Read(string path, out string? problem)
    {
        problem = null;
        switch (NativeFiles.KindOf(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Regular: break;
            case FileKind.Link: problem = "it is a symbolic link, not a file"; return null;
            case FileKind.Directory: problem = "it is a folder, not a file"; return null;
            default: problem = "it is a device, pipe or socket, not a file"; return null;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            // Read at most one byte past the limit: the length the file claims is not trusted.
            var buffer = new byte[Math.Min(MaxBytes + 1L, Math.Max(fs.Length, 0) + 1)];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxBytes) { problem = $"it is more than {MaxBytes} bytes"; return null; }
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Replaces the file whole: a temp file created exclusively (a link planted in its place is removed,
    /// never written through), flushed to disk, renamed over the file, and the folder synced.
    /// </summary>
    public static void WriteDurably(string folder, ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new IOException($"the settings would take {bytes.Length} bytes, more than {MaxBytes}");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SettingsStore.FileName);
        var temp = path + ".tmp";
        if (NativeFiles.KindOf(temp) != FileKind.Missing) File.Delete(temp);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes.Span);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (NativeFiles.KindOf(temp) != FileKind.Missing) File.Delete(temp); } catch (Exception) { /* the next write tries again */ }
            throw;
        }
        NativeFiles.SyncFolder(folder);
    }
}
