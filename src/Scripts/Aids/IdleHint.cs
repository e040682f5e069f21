using System.Numerics;
using CuddleClinic.Platform.Audio;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Diagnostics;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// When the offered tool has waited <see cref="FirstAfter"/> seconds and nothing has moved on, a hand
/// shows the way: it takes the tool (a faint copy of it) to its zone and does the tool's gesture there
/// (rubs, holds, lets go), or presses a button, with a soft cue; again every <see cref="Every"/>
/// seconds until the child acts. The child's progress starts the wait over; the game's own repeating
/// sequences (a heartbeat, a blink) do not.
/// </summary>
/// <remarks>
/// The hint is a show and nothing else: its hand and the copy are objects of its own (never the
/// game's hand indicator), and it touches no tool, zone, collider or bar. It is not shown while a tool
/// is held, or carried or worked by easy touch, while a key holds the pointer, or while an ad or the exit panel covers the game.
/// The trace reports each one as a "hint" event naming the tool. Where the tool goes and what its
/// gesture is come from its row in <see cref="ToolRules"/>.
/// </remarks>
public sealed class IdleHint : Component, IFrameUpdate
{
    public const float FirstAfter = 6f;
    public const float Every = 8f;

    /// <summary>Seconds of one showing, from the hand's fade-in to its fade-out.</summary>
    public const float ShowTime = 3f;

    /// <summary>
    /// Where the hand's fingertip is from its pivot once turned: the picture points down-right (see
    /// ui/hand.svg), and the hint turns it half round so that it points up-left, its hand below and to
    /// the right of what it shows. It comes from the tray that way, and on the face it covers a cheek,
    /// not an eye.
    /// </summary>
    private static readonly Vector2 Fingertip = new(-0.55f, 0.55f);

    private const float HandTurn = 180f;

    /// <summary>The soft sound that comes with each hint (optional; the content gives it).</summary>
    public SoundSource? cue;

    private SceneObject? _hand;
    private SceneObject? _ghost;
    private double _idleSince;
    private float _due = FirstAfter;
    private float _showing = -1;
    private SceneObject? _tool;
    private SceneObject? _offered;
    private SceneObject? _zone;
    private ToolKind _kind;
    private bool _listening;

    /// <summary>A hint is on screen now.</summary>
    public bool Showing => _showing >= 0;

    /// <summary>The tool the hint is about (while showing).</summary>
    public SceneObject? Tool => Showing ? _tool : null;

    /// <summary>The hint's own hand (hidden between hints).</summary>
    public SceneObject? Hand => _hand;

    protected override void OnCreated() => Runtime.Instances.Claim(this);

    protected override void OnFirstRun()
    {
        Runtime.Trace.Written += OnTrace;
        _listening = true;
        _idleSince = Runtime.Clock.Time;
        _hand = new SceneObject("hintHand");
        _hand.AddComponent(new SpriteDisplay { Sprite = "ui/hand", SortingOrder = 96 });
        _hand.SetTurn(HandTurn);
        _ghost = new SceneObject("hintTool");
        _ghost.AddComponent(new SpriteDisplay { SortingOrder = 95, Color = new Rgba(1, 1, 1, 0) });
        GameObject.AddChild(_ghost);
        GameObject.AddChild(_hand);
        _hand.SetActive(false);
        _ghost.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_listening) Runtime.Trace.Written -= OnTrace;
        _listening = false;
        GameObject.Runtime?.Instances.Release(this);
    }

    /// <summary>
    /// What counts as the child moving the game on: a contact or button call, a step's sequence, a new
    /// scene. The sequences that repeat on their own (<see cref="AmbientSequences"/>) do not.
    /// </summary>
    private void OnTrace(TraceEvent e)
    {
        if (e.Kind == "call" || e.Kind == "scene" || (e.Kind == "seq" && !AmbientSequences.IsAmbient(e.Name))) StartOver();
    }

    private void StartOver()
    {
        _idleSince = Runtime.Clock.Time;
        _due = FirstAfter;
        Stop();
    }

    public void OnFrame()
    {
        var c = level1.Instance;
        var offered = c == null ? null : OfferedTool();
        var fresh = offered != _offered;
        _offered = offered;
        // A tool newly offered has waited no time yet.
        if (offered == null || fresh || Blocked())
        {
            StartOver();
            return;
        }
        if (Showing)
        {
            Animate();
            return;
        }
        if (Runtime.Clock.Time - _idleSince + 1e-6 < _due) return;
        Begin(c!, offered);
        _due += Every;
    }

    private bool Blocked()
    {
        var rt = Runtime;
        if (rt.Pointer.Pressed != null || KeyFocus.IsPressing(rt)) return true;
        if (rt.Ads.ShowingFullScreen != null || rt.Ads.InspectorOpen) return true;
        if (ExitPanel.Instance?.OpenPanel != null || rt.Ui.Gate is { IsOpen: true }) return true;
        return level1DragTool.AnyWorking(rt);
    }

    /// <summary>The tool the game offers now: a pulsing one first, else any that can be picked up.</summary>
    private SceneObject? OfferedTool()
    {
        _any = null;
        _pulsing = null;
        // Only objects with a drag tool can be offered: the tools in tree order, not every object.
        var tools = Runtime.LiveComponents<level1DragTool>();
        for (var i = 0; i < tools.Count && _pulsing == null; i++) Look(tools[i].GameObject);
        return _pulsing ?? _any;
    }

    private SceneObject? _any;
    private SceneObject? _pulsing;

    private void Look(SceneObject o)
    {
        if (_pulsing != null || !ToolReach.IsOffered(o)) return;
        if (ToolReach.Pulses(o)) _pulsing = o;
        else _any ??= o;
    }

    private void Begin(level1 c, SceneObject tool)
    {
        _tool = tool;
        _kind = ToolRules.RowOf(tool)?.Kind ?? ToolKind.Pressed;
        _zone = _kind is ToolKind.Placed or ToolKind.Rubbed ? ToolReach.Zone(Runtime, c, tool, switchedOn: false) : null;
        if (_zone == null && _kind is ToolKind.Placed or ToolKind.Rubbed) _kind = ToolKind.Pressed;
        _showing = 0;
        var look = tool.GetComponent<SpriteDisplay>();
        var ghost = _ghost?.GetComponent<SpriteDisplay>();
        if (ghost != null && look != null && _zone != null)
        {
            ghost.Sprite = look.Sprite;
            ghost.FlipX = look.FlipX;
            _ghost!.LocalScale = tool.LossyScale;
            _ghost.SetActive(true);
        }
        _hand?.SetActive(true);
        Runtime.Trace.Hint(tool.Name);
        cue?.Play();
        Animate();
    }

    private void Stop()
    {
        _showing = -1;
        _hand?.SetActive(false);
        _ghost?.SetActive(false);
    }

    /// <summary>One frame of the show: fade in, press, carry to the zone, the gesture, fade out.</summary>
    private void Animate()
    {
        if (_tool == null || _hand == null) { Stop(); return; }
        var t = _showing;
        _showing += Runtime.FrameDuration;
        if (t > ShowTime) { Stop(); return; }

        var from = ToolReach.Point(_tool);
        var to = _zone != null ? ToolReach.Point(_zone) : from;
        var at = from;
        var press = t is > 0.25f and < 2.7f ? 0.88f : 1f;
        switch (_kind)
        {
            case ToolKind.Placed or ToolKind.Rubbed:
                var carry = Smooth((t - 0.45f) / 1f);
                at = Vector2.Lerp(from, to, carry);
                if (_kind == ToolKind.Rubbed && t > 1.45f)
                {
                    var angle = (t - 1.45f) * MathF.PI * 2 / 0.8f;
                    at += new Vector2(MathF.Cos(angle) - 1, MathF.Sin(angle)) * 0.25f;
                }
                if (_kind == ToolKind.Placed && t > 1.75f) press = 1f;
                break;
            case ToolKind.Pressed:
                // Two taps.
                press = (t is > 0.3f and < 0.6f) || (t is > 0.9f and < 1.2f) ? 0.85f : 1f;
                break;
        }
        var alpha = Math.Clamp(Math.Min(t / 0.25f, (ShowTime - t) / 0.3f), 0f, 1f);
        var pivot = at - Fingertip * press;
        // Never over the pet's eyes: the glove goes a little aside there.
        if (level1.Instance?.AnimalSelected is { ActiveInHierarchy: true } pet) pivot += HandOffEyes.Push(pet, pivot);
        _hand.Position = new Vector3(pivot, 0);
        _hand.LocalScale = new Vector3(press, press, 1);
        var hand = _hand.GetComponent<SpriteDisplay>();
        if (hand != null) hand.Color = new Rgba(1, 1, 1, alpha);

        var ghost = _ghost?.GetComponent<SpriteDisplay>();
        if (_ghost is { ActiveInHierarchy: true } && ghost != null)
        {
            var offset = at - from;
            _ghost.Position = _tool.Position + new Vector3(offset, 0);
            ghost.Color = new Rgba(1, 1, 1, 0.55f * alpha);
        }
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }
}
