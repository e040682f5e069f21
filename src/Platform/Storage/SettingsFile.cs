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
    /// <remarks>
    /// A file that is not a JSON object of the two sections is wrong as a whole. One value of the wrong
    /// kind (a parent's "loud" for a volume, a half coin), a name or text no string can hold, or a key
    /// in both sections costs that value alone: it is left out and said in <paramref name="dropped"/>,
    /// and every other value, the coins first, is kept. Of a key in both sections the number stays.
    /// </remarks>
    public static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings,
        List<string>? dropped = null)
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
                string target;
                try { target = prop.Name; }
                catch (InvalidOperationException) { return "a section name that is not valid UTF-16"; }
                if (target != "ints" && target != "strings") return $"unknown section \"{Shown(target)}\"";
                if (prop.Value.ValueKind != JsonValueKind.Object) return $"section \"{target}\" is not an object";
                foreach (var entry in prop.Value.EnumerateObject())
                {
                    string name;
                    try { name = entry.Name; }
                    catch (InvalidOperationException)
                    {
                        dropped?.Add($"a name in \"{target}\" that is not valid UTF-16");
                        continue;
                    }
                    if (target == "ints")
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var n))
                        {
                            dropped?.Add($"\"{Shown(name)}\" is not a 32-bit integer");
                            continue;
                        }
                        ints[name] = n;
                    }
                    else
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            dropped?.Add($"\"{Shown(name)}\" is not a string");
                            continue;
                        }
                        try { strings[name] = entry.Value.GetString()!; }
                        catch (InvalidOperationException) { dropped?.Add($"\"{Shown(name)}\" holds text that is not valid UTF-16"); }
                    }
                }
            }
            if (ints.Count > 0 && strings.Count > 0)
            {
                List<string>? both = null;
                foreach (var key in strings.Keys)
                    if (ints.ContainsKey(key)) (both ??= new()).Add(key);
                if (both != null)
                    foreach (var key in both)
                    {
                        strings.Remove(key);
                        dropped?.Add($"\"{Shown(key)}\" is in both sections; its number is kept");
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

    // A key as a log line shows it: short, and without control characters that would split the line.
    private static string Shown(string key)
    {
        var shown = key.Length <= 40 ? key : key[..40] + "…";
        if (!shown.Any(char.IsControl)) return shown;
        var b = new System.Text.StringBuilder(shown.Length + 8);
        foreach (var c in shown) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return b.ToString();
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
            case FileKind.Link:
                // A link to a regular file (a parent keeping the settings with their own files) is read
                // through; the store's first write puts a file of its own in the link's place.
                if (NativeFiles.KindOfTarget(path) == FileKind.Regular) break;
                problem = "it is a symbolic link to something that is not a file";
                return null;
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
