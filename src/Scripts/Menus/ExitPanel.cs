using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The exit confirmation panel (child 0) and the background sound (child 1), on one object that lives
/// across every scene. The back key brings the panel into view; the sound follows "bgsound" every frame.
/// </summary>
/// <remarks>
/// While the panel is in view its dimmed backdrop (the panel's child named "dim") covers the whole
/// screen and takes every press, so nothing beside the panel reaches the game. While the grown-up's
/// gate is open the back key belongs to the gate, which it shuts; while a full-screen ad covers the
/// game it belongs to the ad. The stored volumes reach the sound model here too, every frame, so a
/// change in the grown-ups' corner is heard in every scene.
/// </remarks>
public sealed class ExitPanel : Component, IFrameUpdate
{
    public const string BackdropName = "dim";

    private SceneObject? _backdrop;
    private bool _backdropLooked;

    /// <summary>The surviving panel, empty until the first one wakes up.</summary>
    public static ExitPanel? Instance => GameRuntime.Current?.Instances.Get<ExitPanel>();

    protected override void OnCreated()
    {
        if (!GameWide.KeepFirst(this)) return;
        // The focus ring for keys and switches goes wherever the panel goes: into every scene.
        if (GameObject.GetComponent<KeyFocus>() == null) GameObject.AddComponent(new KeyFocus());
        // So does the count of the time played, with the grown-ups' play time.
        if (GameObject.GetComponent<PlayTimer>() == null) GameObject.AddComponent(new PlayTimer());
    }

    public void OnFrame()
    {
        var panel = GameObject.ChildCount > 0 ? GameObject.GetChild(0) : null;
        // Under a full-screen ad the back key is the ad's (the focus ring closes it once it may).
        if (panel != null && Runtime.Input.WasPressed(Key.Escape) && Runtime.Ui.Gate?.IsOpen != true && !KeyFocus.AdCovers(Runtime))
        {
            panel.SetActive(true);
            panel.LocalPosition = Vector3.Zero;
        }
        if (panel != null) PlaceBackdrop(panel);
        // The night screen (the play time is up) is quiet.
        if (GameObject.ChildCount > 1)
            GameObject.GetChild(1).SetActive(Runtime.Settings.GetInt("bgsound") != 1 && Runtime.Scenes.ActiveName != PlayTimer.NightScene);
        GrownUpSettings.ApplyVolumes(Runtime);
    }

    /// <summary>The panel while it is in view (closed, it is parked off to the side), or null.</summary>
    public SceneObject? OpenPanel => PanelInView ? GameObject.GetChild(0) : null;

    public void No()
    {
        if (GameObject.ChildCount == 0) return;
        var panel = GameObject.GetChild(0);
        panel.SetActive(true);
        panel.LocalPosition = new Vector3(1700, 0, 0);
        PlaceBackdrop(panel);
    }

    /// <summary>The exit card's tick: the game ends, or with the child lock on, the grown-up's gate is asked first.</summary>
    public void ExitApplication()
    {
        if (FamilyRules.ChildLockOn(Runtime.Settings)) GrownUps.Ask(Runtime, "quit", () => Runtime.Quit(0));
        else Runtime.Quit(0);
    }

    /// <summary>True while any part of the panel's card is on the canvas.</summary>
    public bool PanelInView
    {
        get
        {
            if (GameObject.ChildCount == 0) return false;
            var panel = GameObject.GetChild(0);
            if (!panel.ActiveInHierarchy) return false;
            var half = (panel.GetComponent<UiImage>()?.CanvasSize ?? Vector2.Zero) / 2;
            var p = panel.Position;
            return MathF.Abs(p.X) < UiControl.CanvasWidth / 2 + half.X && MathF.Abs(p.Y) < UiControl.CanvasHeight / 2 + half.Y;
        }
    }

    // The backdrop is the panel's child so that it comes and goes with the panel's content, but it
    // covers the screen, not the card: it stays at the canvas centre wherever the card is.
    private void PlaceBackdrop(SceneObject panel)
    {
        if (!_backdropLooked)
        {
            _backdropLooked = true;
            _backdrop = panel.Find(BackdropName);
        }
        if (_backdrop == null || _backdrop.IsDestroyed) return;
        var show = PanelInView;
        if (_backdrop.ActiveSelf != show) _backdrop.SetActive(show);
        if (show) _backdrop.Position = new Vector3(0, 0, panel.Position.Z);
    }
}
