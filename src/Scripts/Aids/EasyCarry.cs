using System.Numerics;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// The flight of one tool under easy touch: from where it was tapped to its zone, then the tool's own
/// gesture there (small circles for a rubbing tool, stillness for one that is placed). The steps see only
/// what a drag would give them: the tool's working part over its zone.
/// </summary>
/// <remarks>
/// A placing tool that is let go before its contact keeps flying and lands, as the tap asked; if
/// no step takes it within <see cref="LandingWait"/> seconds of landing, it is let go there as a
/// drag's release would be. A rubbing tool goes on rubbing after the finger is up until its working
/// time is over (<see cref="level1DragTool"/> keeps that time).
/// </remarks>
internal sealed class EasyCarry
{
    /// <summary>Seconds of the flight to the zone.</summary>
    public const float FlightTime = 0.35f;

    public const float RubRadius = 0.12f;
    public const float RubPeriod = 0.8f;

    /// <summary>Seconds a landed, let-go placing tool waits for its step before it is released.</summary>
    public const float LandingWait = 0.6f;

    private SceneObject _tool = null!;
    private ToolKind _kind;
    private SceneObject _zone = null!;
    private Vector3 _from;
    private float _time;

    /// <summary>A new flight from where the tool is now: a tool's carrier is made once and reused at each tap.</summary>
    public EasyCarry Begin(SceneObject tool, SceneObject zone, ToolKind kind)
    {
        _tool = tool;
        _zone = zone;
        _kind = kind;
        _from = tool.Position;
        _time = 0;
        LetGo = false;
        return this;
    }

    /// <summary>
    /// The zone can still take the tool. A zone that is done (a piece of dirt wiped away, a germ gone)
    /// switches its collider off or goes; the tool then flies on to the next one, as a finger would.
    /// </summary>
    public bool ZoneUsable => !_zone.IsDestroyed && _zone.ActiveInHierarchy && _zone.GetComponent<Collider>() is { Enabled: true };

    /// <summary>Flies on from where the tool is to <paramref name="zone"/>.</summary>
    public void Retarget(SceneObject zone)
    {
        if (zone == _zone) return;
        _zone = zone;
        _from = _tool.Position;
        _time = 0;
    }

    /// <summary>The finger is up but the placing tool flies on.</summary>
    public bool LetGo { get; private set; }

    /// <summary>True when the let-go tool has waited long enough for its step and should be released.</summary>
    public bool Expired => LetGo && _time > FlightTime + LandingWait;

    /// <summary>
    /// The finger came up: a placing tool keeps flying (true); a rubbing one keeps working while it has
    /// <paramref name="workLeft"/> (true), else it stops (false).
    /// </summary>
    public bool KeepsFlyingAfterRelease(bool workLeft)
    {
        if (_kind == ToolKind.Rubbed) return workLeft;
        if (_kind != ToolKind.Placed) return false;
        LetGo = true;
        return true;
    }

    /// <summary>One frame: the tool's place along the flight, and its gesture once there.</summary>
    public void Advance(float dt)
    {
        _time += dt;
        if (_zone.IsDestroyed || !_zone.ActiveInHierarchy) return;
        var target = ToolReach.ToolPositionOn(_tool, _zone);
        var x = Math.Min(1f, _time / FlightTime);
        var eased = 1 - (1 - x) * (1 - x) * (1 - x);
        var at = Vector2.Lerp(new Vector2(_from.X, _from.Y), target, eased);
        if (x >= 1 && _kind == ToolKind.Rubbed && !LetGo)
        {
            var angle = (_time - FlightTime) * MathF.PI * 2 / RubPeriod;
            at += new Vector2(MathF.Cos(angle) - 1, MathF.Sin(angle)) * RubRadius;
        }
        _tool.Position = new Vector3(at.X, at.Y, _tool.Position.Z);
    }
}
