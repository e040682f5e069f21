using System.Numerics;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Components;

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

    protected override void OnFirstRun() => startPos = GameObject.Position;

    // Made with the tool (the scene's load), not at its first press nor when it first shows.
    public level1DragTool() => _traced = Traced;

    /// <summary>The return rule: a released object is back at its press position at once, no glide.</summary>
    public void OnFrame()
    {
        if (_carry != null) Carry();
        if (isDone) GameObject.Position = startPos;
        if (Vector3.DistanceSquared(GameObject.Position, startPos) < 1e-10f) isDone = false;
    }

    public void OnPointerPress()
    {
        isDone = false;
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
        if (isStop) { _carry = null; return; }
        if (_carry != null && _carry.KeepsFlyingAfterRelease()) return;
        _carry = null;
        Release();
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
