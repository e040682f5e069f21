namespace CuddleClinic.Platform.Ads;

/// <summary>The app's state as the app-state notifications report it.</summary>
public enum AppState
{
    Foreground,
    Background,
}
