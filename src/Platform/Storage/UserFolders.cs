namespace CuddleClinic.Platform.Storage;

/// <summary>
/// Where the game keeps its files on each desktop OS: saves where that OS's users and backups expect
/// them, and the art cache where the OS may clear it.
/// <list type="bullet">
/// <item>Linux: saves in $XDG_DATA_HOME/CuddleClinic (~/.local/share/CuddleClinic), cache in $XDG_CACHE_HOME/CuddleClinic (~/.cache/CuddleClinic).</item>
/// <item>Windows: saves in %APPDATA%\CuddleClinic, cache in %LOCALAPPDATA%\CuddleClinic\Cache.</item>
/// <item>macOS: saves in ~/Library/Application Support/CuddleClinic, cache in ~/Library/Caches/CuddleClinic.</item>
/// </list>
/// A relative XDG variable is invalid and ignored; without an absolute home (or Windows folder) there is
/// no place that is the user's, and the answer is null rather than a folder under the working one.
/// </summary>
public static class UserFolders
{
    public const string AppName = "CuddleClinic";

    public enum Os { Linux, Windows, MacOs }

    public static Os Current => OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Linux;

    /// <summary>The folder of rebuildable files (rasterised art) on this machine, or null.</summary>
    public static string? Cache() => Cache(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>The saves folder for an OS, given its environment and its known folders (tests pass their own).</summary>
    public static string? Saves(Os os, Func<string, string?> env, Func<Environment.SpecialFolder, string> known) => os switch
    {
        Os.Windows => Under(Absolute(known(Environment.SpecialFolder.ApplicationData)), AppName),
        Os.MacOs => Under(Absolute(env("HOME")), "Library", "Application Support", AppName),
        _ => Absolute(env("XDG_DATA_HOME")) is { } xdg ? Path.Combine(xdg, AppName) : Under(Absolute(env("HOME")), ".local", "share", AppName),
    };

    public static string? Cache(Os os, Func<string, string?> env, Func<Environment.SpecialFolder, string> known) => os switch
    {
        Os.Windows => Under(Absolute(known(Environment.SpecialFolder.LocalApplicationData)), AppName, "Cache"),
        Os.MacOs => Under(Absolute(env("HOME")), "Library", "Caches", AppName),
        _ => Absolute(env("XDG_CACHE_HOME")) is { } xdg ? Path.Combine(xdg, AppName) : Under(Absolute(env("HOME")), ".cache", AppName),
    };

    // Tests describe other OSes' paths with '/', so "absolute" is judged by the path's look as well as this OS's rules.
    private static string? Absolute(string? path) =>
        !string.IsNullOrEmpty(path) && (Path.IsPathFullyQualified(path) || path.StartsWith('/') || (path.Length > 2 && path[1] == ':' && path[2] is '/' or '\\'))
            ? path
            : null;

    private static string? Under(string? root, params string[] parts) => root == null ? null : Path.Combine([root, .. parts]);
}
