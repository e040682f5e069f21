namespace CuddleClinic.Platform.Content;

/// <summary>Checks on names that become file paths, so content can only reach files inside its folders.</summary>
public static class ContentPaths
{
    /// <summary>Segments of letters, digits, '_', '-' and '.' joined by '/'; no empty, "." or ".." segment.</summary>
    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 200) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (var c in segment)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
    }

    /// <summary>A single file name part: letters, digits, '_' and '-'.</summary>
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }
}
