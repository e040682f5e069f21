/*
 * Parses the bytes of one JSON file into a ContentNode tree in a single forward pass. ReadFile
 * vets the file on disk and passes its bytes to Read, which vets size and encoding and then lets
 * ReadValue descend recursively with one shared Utf8JsonReader. Token offsets become line numbers
 * through a LineIndex built beforehand. A null result means a problem has been added to the
 * ProblemList; a repeated key adds one as well but still returns a tree, so a non-null result
 * alone does not mean the file had no problems.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// Reads a content file (JSON with comments and trailing commas) into <see cref="ContentNode"/>s with
/// line numbers. A syntax error, a file over the size limit, nesting past the depth limit or a key given
/// twice in one object is a problem; the first three stop the file.
/// </summary>
internal static class ContentReader
{
    public static ContentNode? ReadFile(string fullPath, string shownPath, ContentLimits limits, ProblemList problems)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists)
            {
                problems.Add($"{shownPath}: the file does not exist");
                return null;
            }
            // Comes before the read because opening something like a pipe could block instead of
            // failing.
            if (Storage.NativeFiles.KindOfTarget(fullPath) != Storage.FileKind.Regular)
            {
                problems.Add($"{shownPath}: not a regular file");
                return null;
            }
            // The length is taken from the file's metadata, so an oversized file is refused before
            // its bytes are held in memory.
            if (info.Length > limits.MaxFileBytes)
            {
                problems.Add($"{shownPath}: the file is {info.Length} bytes, more than the limit of {limits.MaxFileBytes}");
                return null;
            }
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{shownPath}: the file cannot be read: {e.Message}");
            return null;
        }
        return Read(bytes, shownPath, limits, problems);
    }

    public static ContentNode? Read(byte[] bytes, string shownPath, ContentLimits limits, ProblemList problems)
    {
        // Repeats the size test for callers that pass bytes directly, and for a file that grew
        // between the length check and the read.
        if (bytes.Length > limits.MaxFileBytes)
        {
            problems.Add($"{shownPath}: the file is {bytes.Length} bytes, more than the limit of {limits.MaxFileBytes}");
            return null;
        }
        ReadOnlySpan<byte> span = bytes;
        // Utf8JsonReader does not accept a byte order mark, so it is cut off. From here on offsets
        // count from the first byte after it, in the reader and in LineIndex alike; mixing in
        // offsets of the whole array would shift the reported lines.
        var bomLength = span.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var lines = new LineIndex(bytes, bomLength);
        // Has to precede parsing: GetString throws InvalidOperationException for invalid UTF-8
        // too, and the catch below reports that exception as a lone surrogate.
        if (FirstInvalidUtf8(span[bomLength..]) is { } bad)
        {
            problems.Add($"{shownPath}:{lines.LineOf(bad)}: the text is not valid UTF-8 (save the file as UTF-8)");
            return null;
        }
        var reader = new Utf8JsonReader(span[bomLength..], new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = limits.MaxDepth,
        });
        try
        {
            if (!reader.Read())
            {
                problems.Add($"{shownPath}: the file is empty");
                return null;
            }
            var root = ReadValue(ref reader, shownPath, lines, problems);
            // The reader looks past the root value only when asked for another token, so this
            // extra Read is what makes trailing text show up.
            if (reader.Read())
            {
                problems.Add($"{shownPath}:{lines.LineOf(reader.TokenStartIndex)}: more text after the end of the file's value");
                return null;
            }
            return root;
        }
        catch (InvalidOperationException)
        {
            // A well-formed escape can still spell text no string holds: a lone surrogate such as \ud800.
            problems.Add($"{shownPath}:{lines.LineOf(reader.TokenStartIndex)}: a text spells a lone surrogate (an escape like \\ud800 without its pair)");
            return null;
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            var line = (e.LineNumber ?? 0) + 1;
            problems.Add($"{shownPath}:{line}: not valid JSON: {message}");
            return null;
        }
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on that value's last token,
    /// which the loops for objects and lists rely on. The reader is a struct, so without ref the
    /// caller's position would not advance. Recursion is bounded because the reader throws once
    /// MaxDepth is exceeded.
    /// </summary>
    private static ContentNode ReadValue(ref Utf8JsonReader reader, string file, LineIndex lines, ProblemList problems)
    {
        var line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var props = new List<KeyValuePair<string, ContentNode>>();
                    var keys = new HashSet<string>(StringComparer.Ordinal);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        // Taken before the reader moves on, since the value may start on a later
                        // line than its key.
                        var keyLine = lines.LineOf(reader.TokenStartIndex);
                        var key = reader.GetString() ?? "";
                        reader.Read();
                        var value = ReadValue(ref reader, file, lines, problems);
                        // The value has been read by now even for a repeated key, which keeps the
                        // reader in step. The first value given stays and the later one is
                        // dropped.
                        if (!keys.Add(key))
                        {
                            problems.Add($"{file}:{keyLine}: the key \"{key}\" is given twice in one object");
                            continue;
                        }
                        props.Add(new(key, value));
                    }
                    return new ContentNode(NodeKind.Object, file, line) { Properties = props };
                }
            case JsonTokenType.StartArray:
                {
                    var items = new List<ContentNode>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        items.Add(ReadValue(ref reader, file, lines, problems));
                    return new ContentNode(NodeKind.Array, file, line) { Items = items };
                }
            case JsonTokenType.String:
                return new ContentNode(NodeKind.String, file, line) { Text = reader.GetString() ?? "" };
            case JsonTokenType.Number:
                {
                    var literal = Encoding.UTF8.GetString(reader.ValueSpan);
                    // A literal too large for a double becomes an infinity instead of stopping the
                    // file: "1e999" gives positive infinity, and "-1e999" is turned negative by
                    // the next line. The literal itself is kept in Text.
                    var value = reader.TryGetDouble(out var d) && double.IsFinite(d) ? d : double.PositiveInfinity;
                    if (double.IsInfinity(value) && literal.StartsWith('-')) value = double.NegativeInfinity;
                    return new ContentNode(NodeKind.Number, file, line) { Text = literal, Number = value };
                }
            case JsonTokenType.True:
                return new ContentNode(NodeKind.True, file, line);
            case JsonTokenType.False:
                return new ContentNode(NodeKind.False, file, line);
            default:
                return new ContentNode(NodeKind.Null, file, line);
        }
    }

    /// <summary>Where the first byte sequence that is not UTF-8 starts, or null when all of it is.</summary>
    private static long? FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return null;
        var at = 0;
        while (at < text.Length)
        {
            // Decodes one character at a time to find the offset; a sequence cut short by the end
            // of the text counts as invalid too.
            if (Rune.DecodeFromUtf8(text[at..], out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    /// <summary>Byte offset to line number (from 1), by the positions of the line feeds.</summary>
    private sealed class LineIndex
    {
        private readonly List<long> _starts = new() { 0 };

        public LineIndex(byte[] bytes, int skip)
        {
            for (var i = skip; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') _starts.Add(i + 1 - skip);
        }

        public int LineOf(long offset)
        {
            var i = _starts.BinarySearch(offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }

    /// <summary>
    /// Writes a point as the decimal separator whatever the machine's culture.
    /// </summary>
    internal static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);
}
