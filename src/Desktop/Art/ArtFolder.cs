namespace CuddleClinic.Desktop.Art;

/// <summary>Where "group/name" art paths live on disk: content/art/group/name.svg.</summary>
public sealed class ArtFolder
{
    public ArtFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>
    /// The file of an art path, or null when the path is not a plain "group/name" inside the folder
    /// (art paths come from scene files, so "..", rooted paths and odd characters are refused).
    /// </summary>
    public string? FileFor(string artPath)
    {
        if (string.IsNullOrWhiteSpace(artPath) || artPath.Length > 200) return null;
        foreach (var part in artPath.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return null;
            foreach (var c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, artPath + ".svg"));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Every art path under the folder, sorted.</summary>
    public IReadOnlyList<string> AllPaths()
    {
        if (!Directory.Exists(Root)) return Array.Empty<string>();
        return Directory.EnumerateFiles(Root, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f)[..^4].Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>content/art found from the working folder or the program's folder upwards (or in the app bundle's resources).</summary>
    public static string? Locate()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "content", "art");
                if (Directory.Exists(candidate)) return candidate;
                // A macOS app bundle keeps its content in Contents/Resources, beside Contents/MacOS.
                var inBundle = Path.Combine(d.FullName, "Resources", "content", "art");
                if (d.Name == "Contents" && Directory.Exists(inBundle)) return inBundle;
            }
        }
        return null;
    }
}
