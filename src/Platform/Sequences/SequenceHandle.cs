namespace CuddleClinic.Platform.Sequences;

/// <summary>A running (or ended) timed sequence.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(string name) { Name = name; }

    /// <summary>The name of the method that made the sequence, as the trace shows it.</summary>
    public string Name { get; }

    public bool IsRunning { get; internal set; } = true;
}
