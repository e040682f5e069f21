namespace CuddleClinic.Platform.Input;

/// <summary>The keys the game listens to. Escape is the back key.</summary>
public enum Key
{
    Escape,
    F11,
    F12,
    Space,
    Enter,
}
