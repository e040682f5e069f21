namespace CuddleClinic.Platform.Input;

/// <summary>
/// The keys the game listens to. Escape is the back key; Tab, the arrows, Space and Enter move and use
/// the focus ring (Space alone is a single switch).
/// </summary>
public enum Key
{
    Escape,
    F11,
    F12,
    Space,
    Enter,
    Tab,
    Up,
    Down,
    Left,
    Right,
}
