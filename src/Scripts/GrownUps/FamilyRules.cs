using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Scripts;

/// <summary>
/// The grown-ups' own rules for the game, chosen in their corner and kept with the settings: the
/// child lock (full screen, the keyboard kept in the game, nothing leaves it without the gate) and a
/// play time a day. Both are off until a grown-up turns them on.
/// </summary>
public static class FamilyRules
{
    /// <summary>The child lock: 1 on.</summary>
    public const string ChildLock = "childLock";

    /// <summary>The play time a day in minutes: 0 (no limit), 15, 30, 45 or 60.</summary>
    public const string PlayMinutes = "playMinutes";

    /// <summary>Seconds played on <see cref="PlayedDay"/>.</summary>
    public const string PlayedSeconds = "playedSeconds";

    /// <summary>The day <see cref="PlayedSeconds"/> counts, as yyyymmdd of the local clock.</summary>
    public const string PlayedDay = "playedDay";

    /// <summary>Seconds of today's play a grown-up let go by at the night screen: the play time counts on from there.</summary>
    public const string PlayGranted = "playGranted";

    /// <summary>The music choice the grown-up made in the corner: 1 off. With the lock on it wins over the menus' speaker.</summary>
    public const string CornerMusicOff = "cornerMusicOff";

    /// <summary>The play times a grown-up can choose, in minutes; 0 is no limit.</summary>
    public static readonly int[] PlayTimes = [0, 15, 30, 45, 60];

    public static bool ChildLockOn(SettingsStore settings) => settings.GetInt(ChildLock) == 1;

    /// <summary>The chosen play time in minutes; 0 (no limit) for anything not offered.</summary>
    public static int PlayLimitMinutes(SettingsStore settings)
    {
        if (settings.GetString(PlayMinutes).Length > 0) return 0;
        var v = settings.GetInt(PlayMinutes);
        return Array.IndexOf(PlayTimes, v) >= 0 ? v : 0;
    }

    public static int DayOf(DateTime local) => local.Year * 10000 + local.Month * 100 + local.Day;

    /// <summary>Seconds played on the day of <paramref name="now"/> (another day's count reads 0).</summary>
    public static int PlayedToday(SettingsStore settings, DateTime now) =>
        settings.GetInt(PlayedDay) == DayOf(now) ? Math.Max(0, settings.GetInt(PlayedSeconds)) : 0;

    /// <summary>Today's seconds a grown-up let go by (another day's reads 0).</summary>
    public static int Granted(SettingsStore settings, DateTime now) =>
        settings.GetInt(PlayedDay) == DayOf(now) ? Math.Max(0, settings.GetInt(PlayGranted)) : 0;

    /// <summary>Whether the grown-up turned the music off in the corner.</summary>
    public static bool CornerSaysMusicOff(SettingsStore settings) => settings.GetInt(CornerMusicOff) == 1;
}
