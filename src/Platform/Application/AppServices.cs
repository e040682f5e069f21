namespace CuddleClinic.Platform.Application;

/// <summary>
/// What the game asks of the device it runs on: quitting, its own identifier, opening a web address,
/// the local clock, and the background/foreground notifications. The host fills in the parts it can.
/// </summary>
public sealed class AppServices
{
    /// <summary>The application's identifier, as store pages know it.</summary>
    public string Identifier { get; set; } = "com.cuddleclinic.game";

    /// <summary>Opens an address with the system's browser; the host sets it. Headless runs only record it.</summary>
    public Action<string> OpenUrlHandler { get; set; } = _ => { };

    /// <summary>Addresses opened in this run, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The device's local clock; tests replace it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public bool QuitRequested { get; internal set; }
    public int ExitCode { get; internal set; }

    /// <summary>Raised with true when the app goes to the background, false when it comes back.</summary>
    public event Action<bool>? BackgroundChanged;

    public bool InBackground { get; private set; }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        OpenUrlHandler(url);
    }

    /// <summary>The host reports focus changes here.</summary>
    public void SetBackground(bool inBackground)
    {
        if (InBackground == inBackground) return;
        InBackground = inBackground;
        BackgroundChanged?.Invoke(inBackground);
    }
}
