using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Input;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.UI;

namespace CuddleClinic.Scripts;

/// <summary>
/// The focus ring for children who play with a keyboard or a single switch. Tab, Right and Down move
/// it on, Left and Up back, over what can be pressed now: the readied tool first, then the buttons,
/// the biggest first; on a yes/no card (the exit card, the corner's reset card) the answer that keeps
/// the child in the game first.
/// Space or Enter acts on it for as long as the key is held, through the pointer, so the game hears a
/// finger: a button is clicked when the key comes up, a tool is pressed with easy touch (it flies to
/// its zone and works there while the key is down). Space alone is a single switch: when the ring
/// was woken by Space or Enter and no moving key was used since, it scans on by itself every
/// <see cref="ScanSeconds"/>.
/// </summary>
/// <remarks>
/// It lives on the exit panel's object, so it goes with the child through every scene. The first key
/// only wakes the ring; nothing is pressed until the ring shows where it is. While a full-screen ad or
/// the ad inspector covers the screen the ring sits on its close button and nothing else: Space or
/// Enter closes it as a tap on the button would (on the key's release, once the ad says it can close),
/// the back key closes it too, and no key reaches the ad's picture or the game below. While the exit
/// panel or the grown-up's gate is up only its buttons can be reached.
/// </remarks>
public sealed class KeyFocus : Component, IFrameUpdate
{
    public const float ScanSeconds = 1.5f;

    private static readonly Vector2 OffScreen = new(-10000, -10000);

    private readonly List<SceneObject> _candidates = new();
    private readonly List<SceneObject> _lastCandidates = new();
    private readonly List<SceneObject> _roots = new(16); // the scene's roots, sized so that no frame grows it
    private readonly Action<SceneObject> _collectTool;
    private readonly Action<SceneObject> _collectButton;
    private SceneObject? _panel;
    private Key _pressKey;
    private double _scanSince;
    private bool _adPressing;

    public KeyFocus()
    {
        _collectTool = CollectTool;
        _collectButton = CollectButton;
    }

    /// <summary>The live ring of the running game, or null.</summary>
    public static KeyFocus? Instance => GameRuntime.Current?.Instances.Get<KeyFocus>();

    /// <summary>True while a key holds the pointer down on the focused thing (easy touch is then on).</summary>
    public static bool IsPressing(GameRuntime rt) => rt.Instances.Get<KeyFocus>() is { Pressing: true };

    /// <summary>The ring shows.</summary>
    public bool Visible { get; private set; }

    /// <summary>The ring moves by itself (single switch).</summary>
    public bool Scanning { get; private set; }

    /// <summary>A key holds the pointer down on <see cref="Current"/>.</summary>
    public bool Pressing { get; private set; }

    /// <summary>What the ring is on, or null.</summary>
    public SceneObject? Current { get; private set; }

    /// <summary>The ring shows on the close button of the ad (or ad inspector) that covers the game.</summary>
    public bool OnAdClose => Visible && AdCovers(Runtime);

    /// <summary>A key holds the ad's close button down (it closes when the key comes up).</summary>
    public bool PressingAdClose => _adPressing && OnAdClose;

    /// <summary>
    /// True while a full-screen ad or the ad inspector covers the game. The grown-up's gate, once a
    /// tap on the ad has asked it, sits above the ad and takes the keys itself.
    /// </summary>
    public static bool AdCovers(GameRuntime rt) =>
        (rt.Ads.ShowingFullScreen != null || rt.Ads.InspectorOpen) && rt.Ui.Gate?.IsOpen != true;

    /// <summary>What can be focused now, in ring order (as of the last frame the ring looked).</summary>
    public IReadOnlyList<SceneObject> Candidates => _candidates;

    protected override void OnCreated()
    {
        if (!Runtime.Instances.Claim(this)) Enabled = false;
    }

    protected override void OnDestroyed() => GameObject.Runtime?.Instances.Release(this);

    public void OnFrame()
    {
        var input = Runtime.Input;
        var covered = AdCovers(Runtime);
        if (Pressing && covered)
        {
            // An ad came up while a key held a tool or a button: the game's press ends here, and the
            // key held on is the ad's now. It lets go off the screen, so a button below is not
            // clicked by a release the child never meant for it (a tool just drops, as it would).
            input.SetPointer(OffScreen, false);
            Pressing = false;
        }
        if (covered)
        {
            AdKeys(input);
            return;
        }
        _adPressing = false;
        if (Pressing)
        {
            if (Current is { IsDestroyed: false } held && ScreenPoint(held) is { } at) input.SetPointer(at, input.IsHeld(_pressKey));
            else input.SetPointer(input.PointerScreen, false);
            if (!input.IsHeld(_pressKey))
            {
                Pressing = false;
                _scanSince = Runtime.Clock.Time;
            }
            return;
        }

        // A finger on the screen: the child plays by touch again, and the ring steps out of the way.
        if (input.PointerWentDown && Visible)
        {
            Visible = false;
            Scanning = false;
            return;
        }

        var next = input.WasPressed(Key.Tab) || input.WasPressed(Key.Right) || input.WasPressed(Key.Down);
        var back = input.WasPressed(Key.Left) || input.WasPressed(Key.Up);
        var act = input.WasPressed(Key.Space) || input.WasPressed(Key.Enter);
        if (!Visible && !next && !back && !act) return;

        Collect();
        if (!SameCandidates())
        {
            // Something new can be pressed (the next tool is ready): the ring starts over on it.
            var keep = Current != null && _candidates.Contains(Current) && !NewToolOffered();
            if (NewStayAnswer() is { } stay) Current = stay;
            else if (!keep) Current = _candidates.Count > 0 ? _candidates[0] : null;
            _scanSince = Runtime.Clock.Time;
        }
        if (Current != null && !_candidates.Contains(Current)) Current = _candidates.Count > 0 ? _candidates[0] : null;

        if (!Visible)
        {
            Visible = true;
            Scanning = act && !next && !back;
            Current = _candidates.Count > 0 ? _candidates[0] : null;
            _scanSince = Runtime.Clock.Time;
            return;
        }
        if (next || back)
        {
            Scanning = false;
            Move(next ? 1 : -1);
        }
        else if (Scanning && Runtime.Clock.Time - _scanSince >= ScanSeconds - 1e-6)
        {
            Move(1);
            _scanSince = Runtime.Clock.Time;
        }

        if (Current != null) BringIntoView(Current);
        // Something still sliding in from off the screen cannot be pressed yet; the key does nothing.
        if (act && Current != null && ScreenPoint(Current) is { } point && OnScreen(point))
        {
            _pressKey = input.WasPressed(Key.Space) ? Key.Space : Key.Enter;
            Pressing = true;
            input.SetPointer(point, true);
        }
    }

    /// <summary>
    /// The keys while an ad covers the game. The close button is the only thing the ring can be on,
    /// so moving and scanning keep it there; the keys it uses are taken, so nothing below hears them.
    /// </summary>
    private void AdKeys(InputState input)
    {
        // A scan waits while the ad is up: once it closes, the ring stays a full beat where it was.
        _scanSince = Runtime.Clock.Time;
        if (input.WasPressed(Key.Escape))
        {
            // The back key is a single press, like a finger's tap on the close button; before the ad
            // may close it does nothing at all (the exit card does not open under the ad).
            input.Consume(Key.Escape);
            CloseAd();
        }
        if (_adPressing)
        {
            if (!input.IsHeld(_pressKey))
            {
                _adPressing = false;
                CloseAd();
            }
            Consume(input);
            return;
        }
        var next = input.WasPressed(Key.Tab) || input.WasPressed(Key.Right) || input.WasPressed(Key.Down);
        var back = input.WasPressed(Key.Left) || input.WasPressed(Key.Up);
        var act = input.WasPressed(Key.Space) || input.WasPressed(Key.Enter);
        if (!next && !back && !act) return;
        if (!Visible)
        {
            // The first key only shows the ring where it is, as anywhere else.
            Visible = true;
            Scanning = act && !next && !back;
            Consume(input);
            return;
        }
        if (next || back) Scanning = false;
        if (act)
        {
            _pressKey = input.WasPressed(Key.Space) ? Key.Space : Key.Enter;
            _adPressing = true;
        }
        Consume(input);
    }

    private static void Consume(InputState input)
    {
        input.Consume(Key.Space);
        input.Consume(Key.Enter);
        input.Consume(Key.Tab);
        input.Consume(Key.Left);
        input.Consume(Key.Right);
        input.Consume(Key.Up);
        input.Consume(Key.Down);
    }

    /// <summary>What a tap on the close button does: the inspector shuts; an ad closes only once it may.</summary>
    private void CloseAd()
    {
        var ads = Runtime.Ads;
        if (ads.InspectorOpen) ads.CloseInspector();
        else if (ads.ShowingFullScreen is { IsShowing: true } ad) ad.Close();
    }

    private void Move(int by)
    {
        if (_candidates.Count == 0) { Current = null; return; }
        var i = Current == null ? -1 : _candidates.IndexOf(Current);
        if (i < 0) i = by > 0 ? -1 : 0;
        Current = _candidates[((i + by) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    // ------------------------------------------------------------------ what can be pressed now

    private void Collect()
    {
        _lastCandidates.Clear();
        _lastCandidates.AddRange(_candidates);
        _candidates.Clear();
        _panel = OpenExitPanel();
        if (_panel == null)
        {
            ToolReach.Walk(Runtime, _roots, _collectTool);
            // A pulsing tool is the one the game offers; it goes first.
            _candidates.Sort(static (a, b) => Pulses(b).CompareTo(Pulses(a)));
        }
        var firstButton = _candidates.Count;
        ToolReach.Walk(Runtime, _roots, _collectButton);
        // The biggest button first (a menu's big start button), the rest in their order on screen.
        for (var i = firstButton + 1; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            var j = i - 1;
            while (j >= firstButton && Area(_candidates[j]) * 1.2f < Area(b))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = b;
        }
        // On a yes/no card the answer that keeps the child in the game comes first.
        for (var i = firstButton + 1; i < _candidates.Count; i++)
        {
            if (!IsStayAnswer(_candidates[i])) continue;
            var stay = _candidates[i];
            for (var j = i; j > firstButton; j--) _candidates[j] = _candidates[j - 1];
            _candidates[firstButton] = stay;
            break;
        }
    }

    /// <summary>
    /// The answers of the yes/no cards that keep the child in the game: the exit card's "no", the
    /// reset card's "keep". The ring starts on them, so a child pressing on does not leave by it.
    /// </summary>
    private static readonly string[] StayAnswers = ["No", "CancelReset"];

    private static bool IsStayAnswer(SceneObject o) =>
        o.GetComponent<UiButton>() is { } b && Array.IndexOf(StayAnswers, b.Operation) >= 0;

    /// <summary>A card's stay answer that can be pressed now and could not in the last frame.</summary>
    private SceneObject? NewStayAnswer()
    {
        foreach (var c in _candidates)
            if (IsStayAnswer(c) && !_lastCandidates.Contains(c)) return c;
        return null;
    }

    /// <summary>The button's size as the content gives it: a button that breathes or pops keeps its place.</summary>
    private static float Area(SceneObject button)
    {
        var size = button.GetComponent<UiButton>()!.Size;
        return size.X * size.Y;
    }

    /// <summary>The same things can be pressed as in the last frame (in whatever order).</summary>
    private bool SameCandidates()
    {
        if (_candidates.Count != _lastCandidates.Count) return false;
        foreach (var c in _candidates)
            if (!_lastCandidates.Contains(c)) return false;
        return true;
    }

    private bool NewToolOffered()
    {
        foreach (var c in _candidates)
            if (c.GetComponent<level1DragTool>() != null && !_lastCandidates.Contains(c)) return true;
        return false;
    }

    private static bool Pulses(SceneObject o) => ToolReach.Pulses(o);

    private void CollectTool(SceneObject o)
    {
        if (!ToolReach.IsOffered(o)) return;
        if (ScreenPoint(o) is not { } p || !OnScreen(p)) return;
        _candidates.Add(o);
    }

    private void CollectButton(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.GetComponent<UiButton>() is not { Enabled: true, Interactable: true }) return;
        if (o.GetComponent<UiImage>() is { ReceivesPointer: false }) return;
        if (_panel != null && !IsUnder(o, _panel)) return;
        // A button scrolled out of its list still counts: the ring scrolls it back in when it gets there.
        if (ScreenPoint(o) is not { } p || (!OnScreen(p) && ScrollViewOf(o) == null)) return;
        _candidates.Add(o);
    }

    /// <summary>A modal layer that is up (the grown-up's gate, else the exit panel): only its buttons can be reached.</summary>
    private SceneObject? OpenExitPanel() =>
        Runtime.Ui.Gate is { IsOpen: true, Layer: { } gate } ? gate : ExitPanel.Instance?.OpenPanel;

    private static UiScrollView? ScrollViewOf(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<UiScrollView>() is { IsActiveAndEnabled: true } view) return view;
        return null;
    }

    /// <summary>Scrolls the list a button sits in just far enough that the button's middle shows.</summary>
    private static void BringIntoView(SceneObject o)
    {
        if (ScrollViewOf(o) is not { } view || view.ScrollableLength <= 0) return;
        var at = new Vector2(o.Position.X, o.Position.Y);
        // What shows of the list: the view, cut to the canvas (a list may run wider than the screen).
        var half = view.CanvasSize / 2;
        var centre = view.CanvasPosition;
        var min = Vector2.Max(centre - half, new Vector2(-UiControl.CanvasWidth / 2, -UiControl.CanvasHeight / 2));
        var max = Vector2.Min(centre + half, new Vector2(UiControl.CanvasWidth / 2, UiControl.CanvasHeight / 2));
        // Room for the button itself, so it shows whole, as far as the view allows.
        var margin = Vector2.Min(o.GetComponent<UiControl>()?.CanvasSize / 2 ?? Vector2.Zero, (max - min) / 2);
        min += margin;
        max -= margin;
        // How far the list must move for the button to sit just inside what shows.
        var by = view.Axis == ScrollAxis.Horizontal
            ? at.X - Math.Clamp(at.X, min.X, max.X)
            : Math.Clamp(at.Y, min.Y, max.Y) - at.Y;
        if (MathF.Abs(by) < 1) return;
        view.NormalizedPosition += by / view.ScrollableLength;
    }

    private static bool IsUnder(SceneObject o, SceneObject parent)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }

    private bool OnScreen(Vector2 p)
    {
        var size = Runtime.Input.ScreenSize;
        return p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
    }

    // ------------------------------------------------------------------ where things are on screen

    /// <summary>The window pixel a finger would press for <paramref name="o"/>.</summary>
    public Vector2? ScreenPoint(SceneObject o)
    {
        if (o.IsDestroyed || !o.IsLive) return null;
        if (UiLayer.IsOnCanvas(o)) return Runtime.Ui.CanvasToScreen(new Vector2(o.Position.X, o.Position.Y));
        var size = Runtime.Input.ScreenSize;
        return Runtime.Scenes.Active.Camera.WorldToScreen(ToolReach.Point(o), size.X, size.Y);
    }

    /// <summary>The ring's box around <paramref name="o"/> in window pixels: centre and size.</summary>
    public (Vector2 Centre, Vector2 Size)? ScreenBox(SceneObject o)
    {
        if (ScreenPoint(o) is not { } centre) return null;
        var size = Runtime.Input.ScreenSize;
        if (o.GetComponent<UiControl>() is { } control)
        {
            var perUnit = Runtime.Ui.CanvasToScreen(Vector2.One) - Runtime.Ui.CanvasToScreen(Vector2.Zero);
            return (centre, control.CanvasSize * new Vector2(MathF.Abs(perUnit.X), MathF.Abs(perUnit.Y)));
        }
        var ppu = Runtime.Scenes.Active.Camera.PixelsPerUnit(size.X, size.Y);
        var box = o.GetComponent<BoxCollider>();
        var scale = o.LossyScale;
        var world = box == null ? Vector2.One : box.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return (centre, world * ppu);
    }
}
