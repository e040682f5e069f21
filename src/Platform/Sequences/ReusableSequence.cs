using System.Collections;

namespace CuddleClinic.Platform.Sequences;

/// <summary>
/// A timed sequence written out as steps, for one that starts over and over (a blink, a pulse): an
/// iterator method makes a new object at every start, this one is rewound with <see cref="Rewound"/>
/// and started again, so a steady frame allocates nothing. It must have ended before it is rewound.
/// </summary>
public abstract class ReusableSequence : IEnumerator<Wait>
{
    /// <summary>The step to run next; 0 is the first.</summary>
    protected int Step;

    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    public abstract bool MoveNext();

    /// <summary>This sequence back at its first step, ready to be started.</summary>
    public IEnumerator<Wait> Rewound()
    {
        Step = 0;
        Current = default;
        return this;
    }

    void IEnumerator.Reset() => Rewound();

    public void Dispose() { }
}
