namespace CuddleClinic.Platform.Storage;

/// <summary>
/// Where the game keeps its files on each desktop OS: saves where that OS's users and backups expect
/// them, and the art cache where the OS may clear it.
/// <list type="bullet">
/// <item>Linux: saves in $XDG_DATA_HOME/CuddleClinic (~/.local/share/CuddleClinic), cache in $XDG_CACHE_HOME/CuddleClinic (~/.cache/CuddleClinic).</item>
/// <item>Windows: saves in %APPDATA%\CuddleClinic, cache in %LOCALAPPDATA%\CuddleClinic\Cache.</item>
/// <item>macOS: saves in ~/Library/Application Support/CuddleClinic, cache in ~/Library/Caches/CuddleClinic.</item>
/// </list>
/// </summary>
public static class UserFolders
{
    public const string AppName = "CuddleClinic";

    public enum Os { Linux, Windows, MacOs }

    public static Os Current => OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Linux;

    /// <summary>The folder of the settings and coins on this machine.</summary>
    public static string Saves() => Saves(Current, Environment.GetEnvironmentVariable, Known);

    /// <summary>The folder of rebuildable files (rasterised art) on this machine.</summary>
    public static string Cache() => Cache(Current, Environment.GetEnvironmentVariable, Known);

    /// <summary>The saves folder for an OS, given its environment and its known folders (tests pass their own).</summary>
    public static string Saves(Os os, Func<string, string?> env, Func<Environment.SpecialFolder, string> known) => os switch
    {
        Os.Windows => Path.Combine(known(Environment.SpecialFolder.ApplicationData), AppName),
        Os.MacOs => Path.Combine(known(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppName),
        _ => Path.Combine(Xdg(env, "XDG_DATA_HOME") ?? Path.Combine(known(Environment.SpecialFolder.UserProfile), ".local", "share"), AppName),
    };

    public static string Cache(Os os, Func<string, string?> env, Func<Environment.SpecialFolder, string> known) => os switch
    {
        Os.Windows => Path.Combine(known(Environment.SpecialFolder.LocalApplicationData), AppName, "Cache"),
        Os.MacOs => Path.Combine(known(Environment.SpecialFolder.UserProfile), "Library", "Caches", AppName),
        _ => Path.Combine(Xdg(env, "XDG_CACHE_HOME") ?? Path.Combine(known(Environment.SpecialFolder.UserProfile), ".cache"), AppName),
    };

    // The XDG rules: a relative path in the variable is invalid and is ignored.
    private static string? Xdg(Func<string, string?> env, string name) =>
        env(name) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : null;

    private static string Known(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder);
}
