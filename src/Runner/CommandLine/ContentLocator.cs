namespace CuddleClinic.Runner.CommandLine;

/// <summary>
/// Finds the game's content folder: CUDDLE_CONTENT if set, else a "content" folder next to the program,
/// else the first one up the folders from it (a checkout run with <c>dotnet run</c>). In a macOS app
/// bundle the program is in Contents/MacOS and its content in Contents/Resources.
/// </summary>
public static class ContentLocator
{
    public static string? Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable("CUDDLE_CONTENT");
        if (!string.IsNullOrEmpty(fromEnv)) return IsContent(fromEnv) ? Path.GetFullPath(fromEnv) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContent(candidate)) return candidate;
            var inBundle = Path.Combine(dir.FullName, "Resources", "content");
            if (dir.Name == "Contents" && IsContent(inBundle)) return inBundle;
        }
        return null;
    }

    private static bool IsContent(string folder) => Directory.Exists(Path.Combine(folder, "scenes"));
}
