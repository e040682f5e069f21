using CuddleClinic.Platform.Storage;
using static CuddleClinic.Platform.Storage.UserFolders;

namespace CuddleClinic.Platform.Tests.Storage;

public sealed class UserFoldersTests
{
    private static string Known(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.UserProfile => "/home/kid",
        Environment.SpecialFolder.ApplicationData => "C:/Users/kid/AppData/Roaming",
        Environment.SpecialFolder.LocalApplicationData => "C:/Users/kid/AppData/Local",
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    [Theory]
    [InlineData(Os.Linux, null, null, "/home/kid/.local/share/CuddleClinic", "/home/kid/.cache/CuddleClinic")]
    [InlineData(Os.Linux, "/data", "/cache", "/data/CuddleClinic", "/cache/CuddleClinic")]
    // A relative XDG path is invalid by the XDG rules: the default stands, the saves never land in the working folder.
    [InlineData(Os.Linux, "rel/data", "", "/home/kid/.local/share/CuddleClinic", "/home/kid/.cache/CuddleClinic")]
    [InlineData(Os.Windows, "/data", "/cache", "C:/Users/kid/AppData/Roaming/CuddleClinic", "C:/Users/kid/AppData/Local/CuddleClinic/Cache")]
    [InlineData(Os.MacOs, "/data", null, "/home/kid/Library/Application Support/CuddleClinic", "/home/kid/Library/Caches/CuddleClinic")]
    public void Each_os_keeps_saves_and_cache_where_it_expects_them(Os os, string? xdgData, string? xdgCache, string saves, string cache)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdgData, "XDG_CACHE_HOME" => xdgCache, _ => null };
        Assert.Equal(saves, Saves(os, Env, Known).Replace('\\', '/'));
        Assert.Equal(cache, Cache(os, Env, Known).Replace('\\', '/'));
    }
}
