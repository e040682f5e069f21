namespace CuddleClinic.Scripts;

/// <summary>What the child does with a tool once it is picked up.</summary>
public enum ToolKind
{
    /// <summary>Dropped onto its zone once: the contact's first physics step does the work.</summary>
    Placed,

    /// <summary>Rubbed or poured over its zone: every physics step of the contact fills the bar.</summary>
    Rubbed,

    /// <summary>A button held down: the bar fills every frame while it is held.</summary>
    Held,

    /// <summary>A button simply tapped.</summary>
    Pressed,
}
