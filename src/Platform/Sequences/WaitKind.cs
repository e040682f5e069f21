/*
 * Selects the test by which SequenceRunner decides a waiting sequence is due.
 */
namespace CuddleClinic.Platform.Sequences;

public enum WaitKind
{
    Seconds,
    Frame,
    Sequence,
}
