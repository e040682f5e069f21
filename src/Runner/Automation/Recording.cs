using System.Globalization;
using System.Text.Json;

namespace CuddleClinic.Runner.Automation;

/// <summary>
/// A recorded play: the build, seed, first scene and settings it started from, and the player's
/// input stamped with frames. The file is an input script (header lines are comments to
/// <c>--script</c>), so it also runs as one; <c>--replay</c> reads the header too and repeats the run.
/// </summary>
/// <remarks>
/// The last line says on which frame the run ended. A file without it was cut short (the game was
/// killed while recording, or the file was truncated since) and is refused rather than replayed
/// into a different ending.
/// </remarks>
public sealed record Recording
{
    public const string FirstLine = "# Cuddle Clinic input recording. --replay FILE plays it back; --script FILE runs its input alone.";
    public const string Mark = "#! ";

    public required string Build { get; init; }

    /// <summary>Digest of the content folder the run was made with.</summary>
    public required string Content { get; init; }
    public required int Seed { get; init; }
    public required string Scene { get; init; }

    /// <summary>The settings file as it was when the run started, before any --set; null when there was none.</summary>
    public byte[]? StoreFile { get; init; }

    /// <summary>The run's --set options, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Sets { get; init; } = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>Whether full-screen ads closed themselves (headless and bot runs) or waited for their close button.</summary>
    public bool AdsCloseThemselves { get; init; }

    public IReadOnlyList<ScriptStep> Steps { get; init; } = Array.Empty<ScriptStep>();

    /// <summary>The last frame the recorded run ran.</summary>
    public long EndFrame { get; init; }

    /// <summary>The header lines of a recording, in the order <see cref="Read"/> expects them.</summary>
    public static IEnumerable<string> Header(string build, string content, int seed, string scene, byte[]? storeFile,
        IEnumerable<KeyValuePair<string, string>> sets, bool adsCloseThemselves)
    {
        yield return FirstLine;
        yield return Mark + "build " + build;
        yield return Mark + "content " + content;
        yield return Mark + "seed " + seed.ToString(CultureInfo.InvariantCulture);
        yield return Mark + "scene " + JsonSerializer.Serialize(scene);
        yield return Mark + "store " + (storeFile == null ? "none" : Convert.ToBase64String(storeFile));
        foreach (var (k, v) in sets) yield return Mark + "set " + JsonSerializer.Serialize(k + "=" + v);
        yield return Mark + "ads-close-themselves " + (adsCloseThemselves ? "yes" : "no");
    }

    public static string EndLine(long frame) => Mark + "end " + frame.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The file's last line: the SHA-256 of every byte before it. A recording damaged anywhere (a flipped
    /// bit in a number, a line run into the next) no longer matches it and is refused, not replayed into
    /// a different run.
    /// </summary>
    public static string DigestLine(byte[] sha256) => Mark + "digest " + Convert.ToHexStringLower(sha256);

    /// <summary>
    /// Reads a recording made by <paramref name="build"/> on <paramref name="content"/>; anything else (another
    /// build or content, a cut-short or damaged file, a scene <paramref name="hasScene"/> does not know)
    /// throws a one-line <see cref="FormatException"/>.
    /// </summary>
    public static Recording Read(string path, string build, string content, Func<string, bool> hasScene)
    {
        var shownPath = Shown(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FormatException($"{shownPath}: there is no such recording");
            if (info.Length > InputScript.MaxBytes) throw new FormatException($"{shownPath}: the recording is larger than {InputScript.MaxBytes} bytes");
            bytes = File.ReadAllBytes(path);
            if (bytes.Length > InputScript.MaxBytes) throw new FormatException($"{shownPath}: the recording is larger than {InputScript.MaxBytes} bytes");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{shownPath}: the recording could not be read: {Shown(e.Message)}");
        }

        string text;
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (ArgumentException) { throw new FormatException($"{shownPath}: the recording is damaged (it is not UTF-8 text)"); }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        if (!text.StartsWith(FirstLine, StringComparison.Ordinal)) throw new FormatException($"{shownPath}: this is not a recording of the game");

        // The digest line closes the file and covers every byte before it.
        var trimmed = text.TrimEnd('\n', '\r');
        var lastBreak = trimmed.LastIndexOf('\n');
        var last = lastBreak < 0 ? "" : trimmed[(lastBreak + 1)..].TrimEnd('\r');
        var digestMark = Mark + "digest ";
        string? digest = last.StartsWith(digestMark, StringComparison.Ordinal) ? last[digestMark.Length..] : null;
        var digestMatches = false;
        if (digest != null)
        {
            var covered = System.Text.Encoding.UTF8.GetByteCount(text.AsSpan(0, lastBreak + 1));
            var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            var actual = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(bom, covered)));
            digestMatches = string.Equals(actual, digest, StringComparison.Ordinal);
            text = text[..(lastBreak + 1)];
        }

        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != FirstLine) throw new FormatException($"{shownPath}: this is not a recording of the game");
        string? recordedBuild = null, recordedContent = null, scene = null, closes = null;
        int? seed = null;
        long? end = null;
        byte[]? store = null;
        var storeSeen = false;
        var sets = new List<KeyValuePair<string, string>>();
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (!line.StartsWith(Mark, StringComparison.Ordinal)) continue;
            if (end != null) throw new FormatException($"{shownPath}:{i + 1}: there is more after the end line");
            var body = line[Mark.Length..];
            var space = body.IndexOf(' ');
            var key = space < 0 ? body : body[..space];
            var value = space < 0 ? "" : body[(space + 1)..];
            try
            {
                switch (key)
                {
                    case "build": recordedBuild = value; break;
                    case "content": recordedContent = value; break;
                    case "seed": seed = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                    case "scene": scene = JsonSerializer.Deserialize<string>(value); break;
                    case "store":
                        storeSeen = true;
                        store = value == "none" ? null : Convert.FromBase64String(value);
                        break;
                    case "set":
                        {
                            var kv = JsonSerializer.Deserialize<string>(value) ?? "";
                            var eq = kv.IndexOf('=');
                            if (eq <= 0) throw new FormatException();
                            sets.Add(new(kv[..eq], kv[(eq + 1)..]));
                            break;
                        }
                    case "ads-close-themselves": closes = value; break;
                    case "end":
                        end = long.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture);
                        if (end < 1 || end > InputScript.MaxFrame) throw new FormatException();
                        break;
                    default: throw new FormatException();
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or JsonException)
            {
                throw new FormatException($"{shownPath}:{i + 1}: the recording is damaged here: \"{Shown(Short(line))}\"");
            }
        }

        if (end == null) throw new FormatException($"{shownPath}: the recording is cut short (it has no end line)");
        if (recordedBuild == null || recordedContent == null || seed == null || scene == null || !storeSeen || closes is not ("yes" or "no"))
            throw new FormatException($"{shownPath}: the recording's header is incomplete");
        if (recordedBuild != build) throw new FormatException($"{shownPath}: recorded by build {Shown(Short(recordedBuild))}; this is build {build}");
        if (recordedContent != content)
            throw new FormatException($"{shownPath}: recorded with other content (digest {Shown(Short(recordedContent))}; this build's is {content})");
        if (!hasScene(scene)) throw new FormatException($"{shownPath}: starts on scene \"{Shown(Short(scene))}\", which this build does not have");
        // What the header says is checked first (another build is the likelier story than damage); then the digest.
        if (digest == null) throw new FormatException($"{shownPath}: the recording has no digest line, so damage in it could not be told; record it again");
        if (!digestMatches) throw new FormatException($"{shownPath}: the recording is damaged (its digest does not match what it holds)");

        IReadOnlyList<ScriptStep> steps;
        try { steps = InputScript.Parse(text, path); }
        catch (FormatException e) { throw new FormatException(Shown(e.Message)); }
        long lastAt = 0;
        foreach (var step in steps)
        {
            if (step.Verb != "at") continue;
            // A recorder writes each frame's input once, in order: a frame that does not come after the last is damage.
            if ((long)step.Number <= lastAt)
                throw new FormatException($"{shownPath}:{step.Line}: the recording is damaged here: frame {(long)step.Number} does not come after frame {lastAt}");
            lastAt = (long)step.Number;
        }
        if (lastAt > end) throw new FormatException($"{shownPath}: the recording ends at frame {end}, before its last input");
        return new Recording
        {
            Build = recordedBuild,
            Content = recordedContent,
            Seed = seed.Value,
            Scene = scene,
            StoreFile = store,
            Sets = sets,
            AdsCloseThemselves = closes == "yes",
            Steps = steps,
            EndFrame = end.Value,
        };
    }

    private static string Short(string line) => line.Length <= 60 ? line : line[..60] + "…";

    // Text from the file as an error line shows it: a control character written as an escape keeps the line one line.
    private static string Shown(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return b.ToString();
    }
}
