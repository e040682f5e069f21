using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// What every file the game writes at a command line's asking (--trace, --record, --screenshot,
/// --gallery) must be before it is touched: nothing yet, or a regular file (or a link to one) that it
/// may replace. A device, a pipe, a socket or a folder in its place is refused in one line, so /dev/full
/// is never replaced by a picture and a FIFO never blocks the start.
/// </summary>
public static class OutputFiles
{
    /// <summary>Null when <paramref name="path"/> may be written; otherwise the one line that says why not.</summary>
    public static string? Problem(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {Shown(path)}: not a usable path ({e.Message})";
        }
        var kind = NativeFiles.KindOf(full);
        if (kind == FileKind.Link) kind = NativeFiles.KindOfTarget(full);
        return kind switch
        {
            FileKind.Missing or FileKind.Regular => null,
            FileKind.Directory => $"{option} {Shown(path)}: a folder, not a regular file",
            _ => $"{option} {Shown(path)}: not a regular file",
        };
    }

    /// <summary>
    /// Opens an output file for writing from its start and proves a byte can be written to it: a file of
    /// the kernel's own (/proc/version) or a full disk is refused now, not found out at the run's end.
    /// </summary>
    public static FileStream OpenChecked(string full, int bufferSize)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var fs = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize);
        try
        {
            fs.WriteByte((byte)'\n');
            fs.Flush(flushToDisk: false);
            fs.SetLength(0);
            fs.Position = 0;
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>The first two of the named outputs (and inputs) that are one file, as an error line; null when none are.</summary>
    public static string? Clash(params (string Option, string? Path)[] files)
    {
        var seen = new List<(string Option, string Full)>();
        foreach (var (option, path) in files)
        {
            if (path == null) continue;
            string full;
            try { full = Path.GetFullPath(path); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { continue; }
            try
            {
                // Two names of one file through a link are one file too.
                if (File.Exists(full) && new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target) full = target.FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* judged by its name */ }
            var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            foreach (var (otherOption, otherFull) in seen)
                if (string.Equals(otherFull, full, comparison))
                    return $"{otherOption} and {option} name the same file ({Shown(path)}); give each its own";
            seen.Add((option, full));
        }
        return null;
    }

    /// <summary>A path as an error line shows it: control characters written as escapes, so the line stays one line.</summary>
    public static string Shown(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return b.ToString();
    }
}
