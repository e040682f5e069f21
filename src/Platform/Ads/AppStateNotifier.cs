using CuddleClinic.Platform.Application;

namespace CuddleClinic.Platform.Ads;

/// <summary>
/// Turns the host's focus reports into app-state notifications. They arrive on the main thread,
/// inside whatever the host was doing when the window lost or regained focus.
/// </summary>
public sealed class AppStateNotifier
{
    internal AppStateNotifier(AppServices app)
    {
        app.BackgroundChanged += background => StateChanged?.Invoke(background ? AppState.Background : AppState.Foreground);
    }

    public event Action<AppState>? StateChanged;
}
