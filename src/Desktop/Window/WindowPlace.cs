using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Desktop.Window;

/// <summary>
/// Where the player left the window: its size, its position and whether it was full screen, kept
/// with the settings under keys of their own and read back at the next start.
/// </summary>
public sealed record WindowPlace(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string XKey = "windowX", YKey = "windowY", WidthKey = "windowWidth", HeightKey = "windowHeight", FullScreenKey = "windowFullScreen";

    private const int MinWidth = 160, MinHeight = 90, MaxSide = 8192;

    /// <summary>The place stored in <paramref name="settings"/>; null when none (or a damaged one) is.</summary>
    public static WindowPlace? Read(SettingsStore settings) =>
        Read(k => settings.HasKey(k) && settings.GetString(k).Length == 0 ? settings.GetInt(k) : null);

    /// <summary>The place stored in the settings file of <paramref name="folder"/>, read before the game is set up.</summary>
    public static WindowPlace? ReadFolder(string folder)
    {
        var ints = StoredInts(folder);
        return ints == null ? null : Read(k => ints.TryGetValue(k, out var v) ? v : null);
    }

    /// <summary>The whole-number settings stored in <paramref name="folder"/>; null when there are none (or they are damaged).</summary>
    public static Dictionary<string, int>? StoredInts(string folder)
    {
        var bytes = SettingsFile.Read(Path.Combine(folder, SettingsStore.FileName), out _);
        if (bytes == null) return null;
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        return SettingsFile.Parse(bytes, ints, strings) != null ? null : ints;
    }

    private static WindowPlace? Read(Func<string, int?> get)
    {
        if (get(XKey) is not { } x || get(YKey) is not { } y || get(WidthKey) is not { } w || get(HeightKey) is not { } h) return null;
        if (w is < MinWidth or > MaxSide || h is < MinHeight or > MaxSide) return null;
        return new WindowPlace(x, y, w, h, get(FullScreenKey) == 1);
    }

    /// <summary>Writes the place, each key only when it changed.</summary>
    public void Store(SettingsStore settings)
    {
        Set(settings, XKey, X);
        Set(settings, YKey, Y);
        Set(settings, WidthKey, Width);
        Set(settings, HeightKey, Height);
        Set(settings, FullScreenKey, FullScreen ? 1 : 0);
    }

    private static void Set(SettingsStore settings, string key, int value)
    {
        if (settings.HasKey(key) && settings.GetString(key).Length == 0 && settings.GetInt(key) == value) return;
        settings.SetInt(key, value);
    }

    /// <summary>
    /// Whether the window's top edge (where its title bar is grabbed) lies well inside one of
    /// <paramref name="screens"/>: a place on a screen unplugged since is not used. Unknown screens
    /// (an empty list) take the place on trust.
    /// </summary>
    public bool OnAScreen(IReadOnlyList<(int X, int Y, int W, int H)> screens)
    {
        if (screens.Count == 0) return true;
        foreach (var s in screens)
        {
            var left = Math.Max(X, s.X);
            var right = Math.Min(X + Width, s.X + s.W);
            if (right - left >= Math.Min(100, Width) && Y >= s.Y && Y + 40 <= s.Y + s.H) return true;
        }
        return false;
    }
}
