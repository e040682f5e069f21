namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// A running (or ended) timed sequence. A value, not an object: the runner reuses its records, and a
/// handle knows its own start by the record's generation, so a later sequence on the same record never
/// shows through an old handle. The default handle is of no sequence and is not running.
/// </summary>
public readonly struct SequenceHandle
{
    private readonly SequenceRunner.Running? _run;
    private readonly int _generation;

    internal SequenceHandle(SequenceRunner.Running run, string name)
    {
        _run = run;
        _generation = run.Generation;
        Name = name;
    }

    /// <summary>The name of the method that made the sequence, as the trace shows it.</summary>
    public string Name { get; }

    public bool IsRunning => _run is { } run && run.Generation == _generation && !run.Done;
}
