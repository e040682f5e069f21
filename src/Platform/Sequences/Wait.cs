namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// What a timed sequence waits for before its next step: game seconds, exactly one frame, or another
/// sequence to end.
/// </summary>
public readonly record struct Wait
{
    private Wait(WaitKind kind, float seconds, SequenceHandle? other)
    {
        Kind = kind;
        Seconds = seconds;
        Other = other;
    }

    public WaitKind Kind { get; }
    public float Seconds { get; }
    public SequenceHandle? Other { get; }

    /// <summary>
    /// Waits this many game seconds. The sequence resumes on the first later frame whose game time is at
    /// least the start frame's time plus <paramref name="seconds"/> (less 0.1 ms of slack for float
    /// rounding), so at 60 frames a second a 0.5 s wait started on frame F resumes on frame F + 30.
    /// A wait of 0 or less resumes on the next frame.
    /// </summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Waits exactly one frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0, null);

    /// <summary>Waits until another sequence has ended.</summary>
    public static Wait For(SequenceHandle other) => new(WaitKind.Sequence, 0, other);

    public static implicit operator Wait(float seconds) => ForSeconds(seconds);
}
