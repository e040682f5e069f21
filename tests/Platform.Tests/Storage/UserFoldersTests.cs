/*
 * Checks which folders UserFolders picks for saves and cache on Linux, Windows and macOS. The
 * operating system, the environment variables and the known folders are all passed in, so each
 * platform's rules can be tested on any machine and no real user folder is touched.
 */
using CuddleClinic.Platform.Storage;
using static CuddleClinic.Platform.Storage.UserFolders;

namespace CuddleClinic.Platform.Tests.Storage;

public sealed class UserFoldersTests
{
    /// <summary>
    /// Throws for any other folder, so a lookup that starts asking for a different one fails the
    /// test instead of passing with a made-up path.
    /// </summary>
    private static string Known(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.ApplicationData => "C:/Users/kid/AppData/Roaming",
        Environment.SpecialFolder.LocalApplicationData => "C:/Users/kid/AppData/Local",
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    /// <summary>
    /// A null result means no folder could be chosen, as with no home or a home that is not
    /// absolute. The Windows and macOS cases also set XDG variables, to show that these count only
    /// on Linux.
    /// </summary>
    [Theory]
    [InlineData(Os.Linux, "/home/kid", null, null, "/home/kid/.local/share/CuddleClinic", "/home/kid/.cache/CuddleClinic")]
    [InlineData(Os.Linux, "/home/kid", "/data", "/cache", "/data/CuddleClinic", "/cache/CuddleClinic")]
    // A relative XDG path is invalid by the XDG rules: the default stands, the saves never land in the working folder.
    [InlineData(Os.Linux, "/home/kid", "rel/data", "", "/home/kid/.local/share/CuddleClinic", "/home/kid/.cache/CuddleClinic")]
    [InlineData(Os.Linux, null, null, null, null, null)]
    [InlineData(Os.Windows, "/home/kid", "/data", "/cache", "C:/Users/kid/AppData/Roaming/CuddleClinic", "C:/Users/kid/AppData/Local/CuddleClinic/Cache")]
    [InlineData(Os.MacOs, "/Users/kid", "/data", null, "/Users/kid/Library/Application Support/CuddleClinic", "/Users/kid/Library/Caches/CuddleClinic")]
    [InlineData(Os.MacOs, "not/absolute", null, null, null, null)]
    public void Each_os_keeps_saves_and_cache_where_it_expects_them(Os os, string? home, string? xdgData, string? xdgCache, string? saves, string? cache)
    {
        string? Env(string name) => name switch { "HOME" => home, "XDG_DATA_HOME" => xdgData, "XDG_CACHE_HOME" => xdgCache, _ => null };
        // Separators are made uniform because the code may join paths with a backslash when the
        // tests run on Windows. A null result stays null through the conditional call.
        Assert.Equal(saves, Saves(os, Env, Known)?.Replace('\\', '/'));
        Assert.Equal(cache, Cache(os, Env, Known)?.Replace('\\', '/'));
    }
}
