using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// On every tool, button and food item the child presses or drags in an activity. The object follows
/// the finger and jumps back to where it was pressed when let go. Its press shows the hand indicator
/// at the tool's zone on the pet and switches that zone on; its release undoes that. The three held
/// buttons ("bp2", "oxyBtn", "showerBtn") never move: their press and release start and stop the
/// controller's hold-to-work rule.
/// </summary>
/// <remarks>
/// What each tool's press and release do is its row in <see cref="ToolRules"/>. The press rule runs
/// even for a stopped tool (one whose collider is still on); a stopped tool does not move and its
/// release does nothing.
/// </remarks>
public sealed class level1DragTool : Component, IFrameUpdate, IPointerTarget
{
    /// <summary>When true the object does not follow the pointer and its release does nothing.</summary>
    public bool isStop;

    /// <summary>True from a release until the object is back at <see cref="startPos"/>.</summary>
    public bool isDone;

    /// <summary>World position the object returns to: where the last press found it.</summary>
    public Vector3 startPos;

    /// <summary>The tool's flight to its zone under easy touch, from its press to its release.</summary>
    private EasyCarry? _carry;
    // The one carrier this tool's taps reuse, made with the tool.
    private readonly EasyCarry _carrier = new();

    /// <summary>True while easy touch carries the tool (the finger may already be up for a placing tool).</summary>
    public bool IsCarried => _carry != null;

    /// <summary>
    /// Easy touch works the tool for the child: it is carried, or (a held button) pressed by the game,
    /// and the finger may already be up. A tool whose step took it (stopped) or that went from view
    /// works no more.
    /// </summary>
    public bool IsWorking => (_carry != null || _heldByGame) && !isStop && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Game seconds a tapped rubbing tool works on its zone by itself, after its flight there.</summary>
    public const float TapWorkTime = 3f;

    /// <summary>Longest a tapped held button stays pressed by the game if its step never ends.</summary>
    public const float TapHoldLimit = 30f;

    // Under easy touch: the finger is down on this tool now; a tapped rubbing tool works until this
    // game time; a tapped held button is pressed by the game until its step ends.
    private bool _fingerDown;
    private double _workUntil;
    private bool _heldByGame;

    protected override void OnFirstRun() => startPos = GameObject.Position;

    // Made with the tool (the scene's load), not at its first press nor when it first shows.
    public level1DragTool() => _traced = Traced;

    /// <summary>Seconds a moving tool still takes a tap where it was drawn.</summary>
    public const float TapMemory = 0.2f;

    // Where the tool was drawn in the last frames (a ring, oldest overwritten), for a tap that lands
    // where a moving tool just was. Made with the tool: a frame writes into it and allocates nothing.
    private readonly Vector3[] _drawnAt = new Vector3[64];
    private readonly double[] _drawnWhen = new double[64];
    private int _drawnNext;

    /// <summary>
    /// Seconds a tap on a tool that shows but cannot be used yet (a fruit just laid out, about to be
    /// offered) waits for it under easy touch: offered in that time, the tool takes the tap then.
    /// </summary>
    public const float EarlyTapWait = 1f;

    private double _earlyTap = double.NegativeInfinity;

    /// <summary>The return rule: a released object is back at its press position at once, no glide.</summary>
    public void OnFrame()
    {
        if (_earlyTap > double.NegativeInfinity) TakeEarlyTap();
        _drawnAt[_drawnNext] = GameObject.Position;
        _drawnWhen[_drawnNext] = Runtime.Clock.Time;
        _drawnNext = (_drawnNext + 1) % _drawnAt.Length;
        if (_carry != null || _heldByGame) WorkForTheChild();
        if (_carry != null) Carry();
        if (isDone) GameObject.Position = startPos;
        if (Vector3.DistanceSquared(GameObject.Position, startPos) < 1e-10f) isDone = false;
    }

    public void OnPointerPress()
    {
        // A tap on a tool easy touch is already working goes on with it: no second press, and it
        // keeps its home. A tap on a rubbing tool gives it its working time again.
        if (IsWorking)
        {
            _fingerDown = true;
            if (_carry != null && ToolRules.RowOf(GameObject) is { Kind: ToolKind.Rubbed }) _workUntil = Runtime.Clock.Time + EasyCarry.FlightTime + TapWorkTime;
            return;
        }
        StopOthers();
        isDone = false;
        _fingerDown = true;
        _heldByGame = false;
        var c = level1.Instance;
        c?.clickSound?.Play();
        if (c != null)
            for (var i = 0; i < ToolRules.Rows.Count; i++)
                if (ToolRules.Rows[i].Tool.Holds(GameObject)) ToolRules.Rows[i].ApplyPress(c, GameObject, _traced);
        startPos = GameObject.Position;
        _carry = null;
        if (c != null && !isStop && EasyTouch.IsOn(Runtime) && ToolRules.RowOf(GameObject) is { Kind: ToolKind.Placed or ToolKind.Rubbed } carried
            && ToolReach.Zone(Runtime, c, GameObject, switchedOn: true) is { } zone)
            _carry = _carrier.Begin(GameObject, zone, carried.Kind);
        if (_carry != null) _workUntil = Runtime.Clock.Time + EasyCarry.FlightTime + TapWorkTime;
        if (c != null && !isStop && EasyTouch.IsOn(Runtime) && ToolRules.RowOf(GameObject) is { Kind: ToolKind.Held })
        {
            _heldByGame = true;
            _workUntil = Runtime.Clock.Time + TapHoldLimit;
        }
    }

    public void OnPointerDrag()
    {
        isDone = false;
        if (isStop) return;

        var row = ToolRules.RowOf(GameObject);
        // Under easy touch the tool flies to its zone by itself, wherever the finger is.
        if (_carry == null && row is not { StaysPut: true })
        {
            var pointer = Runtime.Pointer.WorldPosition;
            GameObject.Position = new Vector3(pointer.X, pointer.Y, GameObject.Position.Z);
        }
        KeepInLimits(row);

        GameObject.StopClip();
        var animator = GameObject.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        GameObject.SetPulse(false);
    }

    public void OnPointerRelease()
    {
        _fingerDown = false;
        if (isStop) { _carry = null; _heldByGame = false; return; }
        // Under easy touch the finger coming up is not a release: the game goes on working the tool.
        if (_heldByGame) return;
        if (_carry != null && _carry.KeepsFlyingAfterRelease(Runtime.Clock.Time < _workUntil)) return;
        _carry = null;
        Release();
    }

    /// <summary>
    /// Easy touch's end of the work it does for the child: a step that took the tool ends it without a
    /// release (a stopped tool's release does nothing); the time running out, or the child tapping
    /// something else, lets go as a finger would.
    /// </summary>
    private void WorkForTheChild()
    {
        if (isStop || GameObject.IsDestroyed)
        {
            _carry = null;
            _heldByGame = false;
            return;
        }
        var input = Runtime.Input;
        var tappedElsewhere = input.PointerWentDown && Runtime.Pointer.Pressed is { } other && other != GameObject;
        var timeUp = !_fingerDown && Runtime.Clock.Time >= _workUntil
            && (_heldByGame || ToolRules.RowOf(GameObject) is { Kind: ToolKind.Rubbed });
        if (tappedElsewhere || timeUp) StopWorking();
    }

    /// <summary>Lets go of the tool easy touch works, as the finger's release would have.</summary>
    private void StopWorking()
    {
        if (_carry == null && !_heldByGame) return;
        _carry = null;
        _heldByGame = false;
        if (isStop || GameObject.IsDestroyed) return;
        Release();
    }

    /// <summary>A press on this tool: any other tool easy touch is working lets go first.</summary>
    private void StopOthers()
    {
        var tools = Runtime.LiveComponents<level1DragTool>();
        for (var i = 0; i < tools.Count; i++)
            if (tools[i] != this && tools[i].IsWorking) tools[i].StopWorking();
    }

    /// <summary>
    /// Where a press at <paramref name="world"/> goes: to the tool found there, else to a tool easy touch
    /// is working away from its home when the press is at that home, else to a tool that can be used
    /// now and was drawn under that point in the last <see cref="TapMemory"/> seconds (the tray slid it
    /// on as the finger came down), else to what was found.
    /// </summary>
    public static SceneObject? PressTargetAt(GameRuntime rt, Vector2 world, SceneObject? found)
    {
        if (found?.GetComponent<level1DragTool>() != null) return found;
        var now = rt.Clock.Time;
        var tools = rt.LiveComponents<level1DragTool>();
        // A tap at the home of a tool easy touch is working elsewhere is a tap on that tool.
        for (var i = 0; i < tools.Count; i++)
        {
            var t = tools[i];
            if (!t.IsWorking || t.GameObject.GetComponent<BoxCollider>() is not { } box) continue;
            var away = t.GameObject.Position - t.startPos;
            if (box.Contains(world + new Vector2(away.X, away.Y))) return t.GameObject;
        }
        for (var i = 0; i < tools.Count; i++)
        {
            var t = tools[i];
            if (!ToolReach.IsOffered(t.GameObject) || t.GameObject.GetComponent<BoxCollider>() is not { } box) continue;
            var here = t.GameObject.Position;
            for (var k = 0; k < t._drawnAt.Length; k++)
            {
                if (now - t._drawnWhen[k] > TapMemory + 1e-6 || t._drawnWhen[k] > now) continue;
                var moved = here - t._drawnAt[k];
                if (box.Contains(world + new Vector2(moved.X, moved.Y))) return t.GameObject;
            }
        }
        if (found == null && EasyTouch.IsOn(rt))
            for (var i = 0; i < tools.Count; i++)
            {
                var o = tools[i].GameObject;
                if (o.ActiveInHierarchy && !ToolReach.IsOffered(o) && ToolRules.RowOf(o) != null && o.GetComponent<BoxCollider>() is { } box && box.Contains(world))
                    tools[i]._earlyTap = now;
            }
        return found;
    }

    /// <summary>A tap that came a moment too early: once the tool is offered it is taken as if made now.</summary>
    private void TakeEarlyTap()
    {
        if (Runtime.Clock.Time - _earlyTap > EarlyTapWait + 1e-6 || GameObject.IsDestroyed)
        {
            _earlyTap = double.NegativeInfinity;
            return;
        }
        if (!ToolReach.IsOffered(GameObject) || Runtime.Pointer.Pressed != null) return;
        _earlyTap = double.NegativeInfinity;
        OnPointerPress();
        OnPointerRelease();
    }

    /// <summary>Some tool of this game is worked by easy touch now.</summary>
    public static bool AnyWorking(GameRuntime rt)
    {
        var tools = rt.LiveComponents<level1DragTool>();
        for (var i = 0; i < tools.Count; i++)
            if (tools[i].IsWorking) return true;
        return false;
    }

    private void Release()
    {
        var c = level1.Instance;
        if (c != null)
            for (var i = 0; i < ToolRules.Rows.Count; i++)
                if (ToolRules.Rows[i].Tool.Holds(GameObject)) ToolRules.Rows[i].ApplyRelease(c, GameObject, _traced);
        isDone = true;
    }

    private readonly Action<string> _traced;

    /// <summary>
    /// Moves the carried tool on. Its step taking it (the tool locked) ends the flight at once, so the
    /// step's own moves are not fought; a let-go placing tool that no step took is released there.
    /// </summary>
    private void Carry()
    {
        if (isStop || GameObject.IsDestroyed) { _carry = null; return; }
        if (!_carry!.ZoneUsable && level1.Instance is { } c && ToolReach.Zone(Runtime, c, GameObject, switchedOn: true) is { } next)
            _carry.Retarget(next);
        _carry.Advance(Runtime.FrameDuration);
        KeepInLimits(ToolRules.RowOf(GameObject));
        if (!_carry.Expired) return;
        _carry = null;
        Release();
    }

    /// <summary>Keeps a tool with limits (the stethoscope on its cord) inside them.</summary>
    private void KeepInLimits(ToolRow? row)
    {
        if (row?.LocalLimits is not { } limits) return;
        var local = GameObject.LocalPosition;
        GameObject.LocalPosition = new Vector3(
            Math.Clamp(local.X, limits.Min.X, limits.Max.X),
            Math.Clamp(local.Y, limits.Min.Y, limits.Max.Y),
            local.Z);
    }

    private void Traced(string operation) => Runtime.Trace.Call(operation);
}
