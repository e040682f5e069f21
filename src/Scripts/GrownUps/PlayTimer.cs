using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Scripts;

/// <summary>
/// Counts the time played today and, when the grown-ups chose a play time, ends the day's play: once
/// the time is up and the step in hand is over (nothing held for a moment), the game goes to the
/// night screen, where the pet falls asleep until a grown-up passes the gate. Lives across scenes with
/// the exit panel. The time is game time: it stands still while the window is away.
/// </summary>
/// <remarks>
/// Without a play time nothing is stored: the count of this run is kept in memory and shown in the
/// corner. With one, it is stored every 15 s and whenever the night falls.
/// </remarks>
public sealed class PlayTimer : Component, IFrameUpdate
{
    /// <summary>The night screen's scene.</summary>
    public const string NightScene = "NightScene";

    /// <summary>Seconds of calm (nothing pressed) the night waits for once the time is up.</summary>
    public const double CalmSeconds = 1.5;

    private const double SaveEvery = 15;

    private double _unsaved;
    private double _calm;

    /// <summary>Seconds played today, stored and not yet stored.</summary>
    public static int PlayedToday(GameRuntime runtime)
    {
        var unsaved = runtime.Instances.Get<ExitPanel>()?.GameObject.GetComponent<PlayTimer>()?._unsaved ?? 0;
        return FamilyRules.PlayedToday(runtime.Settings, runtime.App.Now()) + (int)unsaved;
    }

    public void OnFrame()
    {
        var rt = Runtime;
        var scene = rt.Scenes.ActiveName;
        // The grown-ups' own screens and the night are not play.
        if (scene is NightScene or GrownUps.CornerScene or Platform.Ads.ConsentForm.SceneName) { _calm = 0; return; }
        _unsaved += rt.Clock.DeltaTime;
        var limit = FamilyRules.PlayLimitMinutes(rt.Settings);
        if (limit == 0) return;
        if (_unsaved >= SaveEvery) Save();
        var now = rt.App.Now();
        var played = FamilyRules.PlayedToday(rt.Settings, now) + _unsaved;
        if (played < limit * 60 + FamilyRules.Granted(rt.Settings, now)) { _calm = 0; return; }
        // Time is up: the step in hand finishes first (the tool let go, the gate and ads out of the way).
        var busy = rt.Input.PointerHeld || rt.Ui.Gate?.IsOpen == true || rt.Ads.ShowingFullScreen != null || rt.Scenes.HasPendingLoad;
        _calm = busy ? 0 : _calm + rt.Clock.DeltaTime;
        if (_calm < CalmSeconds) return;
        _calm = 0;
        Save();
        rt.Log.Write("Play time is up: the night screen.");
        rt.Scenes.Load(NightScene);
    }

    /// <summary>Adds the seconds counted to today's stored count (a new day starts from 0).</summary>
    private void Save()
    {
        var settings = Runtime.Settings;
        var today = FamilyRules.DayOf(Runtime.App.Now());
        if (settings.GetInt(FamilyRules.PlayedDay) != today)
        {
            settings.SetInt(FamilyRules.PlayedDay, today);
            settings.SetInt(FamilyRules.PlayedSeconds, 0);
            settings.SetInt(FamilyRules.PlayGranted, 0);
        }
        var whole = (int)_unsaved;
        if (whole == 0) return;
        _unsaved -= whole;
        settings.SetInt(FamilyRules.PlayedSeconds, Math.Max(0, settings.GetInt(FamilyRules.PlayedSeconds)) + whole);
    }

    /// <summary>A grown-up passed the gate on the night screen: another play time starts from now.</summary>
    public static void GrantMore(GameRuntime runtime)
    {
        var timer = runtime.Instances.Get<ExitPanel>()?.GameObject.GetComponent<PlayTimer>();
        timer?.Save();
        var settings = runtime.Settings;
        var now = runtime.App.Now();
        if (settings.GetInt(FamilyRules.PlayedDay) != FamilyRules.DayOf(now))
        {
            settings.SetInt(FamilyRules.PlayedDay, FamilyRules.DayOf(now));
            settings.SetInt(FamilyRules.PlayedSeconds, 0);
        }
        settings.SetInt(FamilyRules.PlayGranted, FamilyRules.PlayedToday(settings, now));
    }
}
