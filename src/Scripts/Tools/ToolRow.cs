using System.Numerics;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// Everything one tool (or button, or tagged food item) does: what the child does with it, where the
/// hand points while it is held, which zone it switches on, what its press and release change, and
/// which contacts it makes. The drag and contact components, the autoplay bot and the play aids all
/// read these rows; none of them keeps a rule of its own.
/// </summary>
/// <remarks>
/// A press of a tool that goes to a zone does, in order: the hand at <see cref="HandTarget"/> plus
/// <see cref="HandOffset"/> turned <see cref="HandTurn"/>, the zone on, the pulse off, the working
/// child's collider on, then <see cref="OnPress"/>. Its release: the hand hidden, the zone off (unless
/// <see cref="ZoneStaysOn"/>), the pulse on, the working child's collider off, then
/// <see cref="OnRelease"/>. Held and pressed buttons only call their operations.
/// </remarks>
public sealed record ToolRow
{
    public required ObjectMatch Tool { get; init; }

    /// <summary>The activity scene the tool belongs to.</summary>
    public required string Scene { get; init; }

    public required ToolKind Kind { get; init; }

    /// <summary>What the hand points at while the tool is held; null leaves the hand to <see cref="OnPress"/>.</summary>
    public Func<level1, SceneObject?>? HandTarget { get; init; }

    public Vector2 HandOffset { get; init; }

    public float HandTurn { get; init; }

    /// <summary>The zone whose box collider is on while the tool is held.</summary>
    public Func<level1, SceneObject?>? Zone { get; init; }

    /// <summary>The zone is left on at release, so the tool may be dropped there on a later try.</summary>
    public bool ZoneStaysOn { get; init; }

    /// <summary>The child whose collider does the tool's work, switched on only while held.</summary>
    public int? WorkingChild { get; init; }

    public bool PulseOffOnPress { get; init; } = true;

    public bool PulseOnOnRelease { get; init; } = true;

    /// <summary>The object whose pulse marks the tool, when it is not the tool itself.</summary>
    public Func<level1, SceneObject, SceneObject?>? Pulser { get; init; }

    /// <summary>The limits of the tool's local position while dragged, if any.</summary>
    public (Vector2 Min, Vector2 Max)? LocalLimits { get; init; }

    public Action<level1, SceneObject>? OnPress { get; init; }

    public Action<level1, SceneObject>? OnRelease { get; init; }

    /// <summary>The operation a held or pressed button calls on its press.</summary>
    public ToolCall? PressCall { get; init; }

    /// <summary>The operation a held button calls on its release.</summary>
    public ToolCall? ReleaseCall { get; init; }

    /// <summary>A held button shows the hand on its press and release (the operations then decide).</summary>
    public bool ShowsHandWhenHeld { get; init; }

    /// <summary>The contacts the tool (or its working child, or its tip) makes, in table order.</summary>
    public IReadOnlyList<ContactRow> Contacts { get; init; } = [];

    /// <summary>Held buttons stay where they are while the pointer drags them.</summary>
    public bool StaysPut => Kind == ToolKind.Held;

    /// <summary>The zone the tool's working part must reach, as the contact rows name it.</summary>
    public ObjectMatch? ZoneMatch => Contacts.Count > 0 ? Contacts[0].Other : null;

    /// <summary>The press of <paramref name="me"/>; <paramref name="traced"/> hears each operation a button calls.</summary>
    public void ApplyPress(level1 c, SceneObject me, Action<string> traced)
    {
        switch (Kind)
        {
            case ToolKind.Held or ToolKind.Pressed:
                if (ShowsHandWhenHeld) c.handIndi.Show();
                Invoke(PressCall, c, me, traced);
                return;
        }
        if (HandTarget != null) c.HandAt(HandTarget(c), new Vector3(HandOffset, 0), HandTurn);
        Zone?.Invoke(c).SetBoxCollider(true);
        if (PulseOffOnPress) PulserOf(c, me).SetPulse(false);
        if (WorkingChild is { } child) me.Child(child).SetBoxCollider(true);
        OnPress?.Invoke(c, me);
    }

    /// <summary>The release of <paramref name="me"/> (a stopped tool never gets here).</summary>
    public void ApplyRelease(level1 c, SceneObject me, Action<string> traced)
    {
        switch (Kind)
        {
            case ToolKind.Held:
                if (ShowsHandWhenHeld) c.handIndi.Show();
                Invoke(ReleaseCall, c, me, traced);
                return;
            case ToolKind.Pressed:
                return;
        }
        c.handIndi.Hide();
        Zone?.Invoke(c).SetBoxCollider(ZoneStaysOn);
        if (PulseOnOnRelease) PulserOf(c, me).SetPulse(true);
        if (WorkingChild is { } child) me.Child(child).SetBoxCollider(false);
        OnRelease?.Invoke(c, me);
    }

    private SceneObject? PulserOf(level1 c, SceneObject me) => Pulser != null ? Pulser(c, me) : me;

    private static void Invoke(ToolCall? call, level1 c, SceneObject me, Action<string> traced)
    {
        if (call == null) return;
        traced(call.Operation);
        call.Call(c, me);
    }
}
