namespace CuddleClinic.Runner.Automation;

/// <summary>How the autoplay bot plays: <c>--autoplay</c>, <c>--autoplay taps</c>, <c>--autoplay keys</c>.</summary>
public enum AutoplayMode
{
    /// <summary>Drags each tool to its zone and rubs it there, like a child who can drag.</summary>
    Drag,

    /// <summary>Easy touch on; only taps, the finger kept still while a tool works.</summary>
    Taps,

    /// <summary>The keyboard only: Tab moves the focus ring, Space acts.</summary>
    Keys,
}
