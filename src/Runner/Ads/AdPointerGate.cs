using System.Numerics;
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Scripts;

namespace CuddleClinic.Runner.Ads;

/// <summary>
/// Stands between the pointer (mouse, touch, an input script) and the game. While a full-screen ad
/// or the ad inspector is up, every press belongs to the overlay and the game below hears nothing;
/// a press on the banner belongs to the banner. Everything else passes straight to the game.
/// </summary>
/// <remarks>
/// A press is judged where it lands and keeps its owner until the release, so the tap that closes an
/// ad never reaches the game once the ad is gone. A press the game already holds when an ad comes
/// up is released for the game at once, without clicking what it was on (a drag does not go on under
/// the ad, and a button below is not pressed by the ad coming up). The close button acts
/// on the release over it, and only once the ad says it can close; a tap elsewhere on a full-screen
/// ad or on the banner asks the grown-up's gate, and is the ad's click only once the gate is passed.
/// While the gate is open every press belongs to the game, where the gate takes it.
/// </remarks>
public sealed class AdPointerGate
{
    /// <summary>Script names of the overlay's buttons, for <c>click ad:close</c> and the like.</summary>
    public const string CloseTarget = "ad:close";
    public const string BodyTarget = "ad:body";
    public const string BannerTarget = "ad:banner";
    public const string InspectorCloseTarget = "ad:inspector-close";

    private static readonly Vector2 OffScreen = new(-10000, -10000);

    private readonly GameRuntime _runtime;
    private bool _held;
    private Owner _owner;
    private FullScreenAd? _pressedAd;
    private AdBanner? _pressedBanner;

    public AdPointerGate(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    private AdNetwork Ads => _runtime.Ads;

    public AdLayout Layout => new(_runtime.Input.ScreenSize);

    /// <summary>Trace names of what the gate guards for the ads.</summary>
    public const string BannerGuard = "banner";
    public const string BodyGuard = "ad-body";

    /// <summary>True while a full-screen ad or the inspector covers the game (and no gate is up over it).</summary>
    public bool Covered => KeyFocus.AdCovers(_runtime);

    private bool GateOpen => _runtime.Ui.Gate?.IsOpen == true;

    /// <summary>
    /// True while the exit card is in view with no full-screen ad over it: its dimmed screen covers
    /// the banner too, and a press on the banner is the card's (it takes it and does nothing).
    /// </summary>
    public bool ExitCardUp => !Covered && Ads.ShowingFullScreen == null && _runtime.Instances.Get<ExitPanel>() is { PanelInView: true };

    /// <summary>
    /// The banner on screen, if any. None is shown over the consent form or the grown-ups' corner: a
    /// parent deciding about ads or settings should not have one in front of them while they do.
    /// </summary>
    public AdBanner? Banner
    {
        get
        {
            var banner = Ads.ShowingBanner;
            if (banner == null) return null;
            var consent = Ads.ControllerSettings?.ConsentSceneName ?? ConsentForm.SceneName;
            var here = _runtime.Scenes.ActiveName;
            var parentsOnly = string.Equals(here, consent, StringComparison.Ordinal)
                || string.Equals(here, GrownUps.CornerScene, StringComparison.Ordinal);
            return parentsOnly ? null : banner;
        }
    }

    /// <summary>True while the pointer is held on the close button of the ad on screen (drawn pressed).</summary>
    public bool ClosePressed => _owner == Owner.Close && _held;

    /// <summary>The pointer as the host last set it, before the gate judged it (what a recording keeps).</summary>
    public Vector2 Pointer { get; private set; }

    public bool Held => _held;

    private int _downsSinceLook;

    /// <summary>
    /// How many times the pointer went down since the last call: a tap that went down and up again
    /// between two looks leaves <see cref="Held"/> as it was, and a recording still keeps it.
    /// </summary>
    public int TakeDowns()
    {
        var n = _downsSinceLook;
        _downsSinceLook = 0;
        return n;
    }

    /// <summary>The pointer as the host reads it; the part the game may hear goes on to the game.</summary>
    public void SetPointer(Vector2 screen, bool held)
    {
        Pointer = screen;
        var wentDown = held && !_held;
        var wentUp = !held && _held;
        _held = held;
        if (wentDown) _downsSinceLook++;

        if (wentDown) _owner = OwnerOfPress(screen);

        switch (_owner)
        {
            case Owner.Game:
                if (Covered && held)
                {
                    // An ad came up under a held press: the game's press ends here, the rest is the ad's.
                    // It lets go off the screen, so a button under the finger is not clicked by it.
                    _runtime.Input.SetPointer(OffScreen, false);
                    _owner = Owner.Swallowed;
                    return;
                }
                _runtime.Input.SetPointer(screen, held);
                if (wentUp) _owner = Owner.None;
                return;
            case Owner.None:
                _runtime.Input.SetPointer(screen, false);
                return;
        }

        // The overlay owns this press: the game sees the pointer, never held.
        _runtime.Input.SetPointer(screen, false);
        if (!wentUp) return;
        var layout = Layout;
        switch (_owner)
        {
            case Owner.Close:
                if (layout.HitsClose(screen) && _pressedAd is { IsShowing: true } ad) ad.Close();
                break;
            case Owner.Body:
                if (layout.View.Contains(screen) && _pressedAd is { IsShowing: true } body)
                    AskGate(BodyGuard, () => { if (body.IsShowing) body.Click(); });
                break;
            case Owner.Banner:
                if (_pressedBanner is { IsShowing: true } banner && layout.Banner(banner.Size).Contains(screen))
                    AskGate(BannerGuard, () => { if (banner.IsShowing) banner.Click(); });
                break;
            case Owner.InspectorClose:
                if (layout.HitsInspectorClose(screen)) Ads.CloseInspector();
                break;
        }
        _owner = Owner.None;
        _pressedAd = null;
        _pressedBanner = null;
    }

    private void AskGate(string guards, Action click) => GrownUps.Ask(_runtime, guards, click);

    private Owner OwnerOfPress(Vector2 screen)
    {
        if (GateOpen || ExitCardUp) return Owner.Game;
        var layout = Layout;
        if (Ads.InspectorOpen) return layout.HitsInspectorClose(screen) ? Owner.InspectorClose : Owner.Swallowed;
        if (Ads.ShowingFullScreen is { } ad)
        {
            _pressedAd = ad;
            return layout.HitsClose(screen) ? Owner.Close : Owner.Body;
        }
        if (Banner is { } banner && layout.Banner(banner.Size).Contains(screen))
        {
            _pressedBanner = banner;
            return Owner.Banner;
        }
        return Owner.Game;
    }

    /// <summary>The window pixel of an overlay button by its script name, or null when it is not on screen.</summary>
    public Vector2? PointOf(string name)
    {
        var layout = Layout;
        switch (name)
        {
            case CloseTarget when Ads.ShowingFullScreen != null: return layout.CloseCentre;
            case BodyTarget when Ads.ShowingFullScreen != null: return layout.View.Centre + new Vector2(0, layout.View.Height / 4);
            case BannerTarget when Banner is { } banner: return layout.Banner(banner.Size).Centre;
            case InspectorCloseTarget when Ads.InspectorOpen: return layout.InspectorCloseCentre;
            default: return null;
        }
    }

    private enum Owner { None, Game, Swallowed, Close, Body, Banner, InspectorClose }
}
