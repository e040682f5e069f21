using CuddleClinic.Platform.Components;

namespace CuddleClinic.DesktopProbe;

/// <summary>Prints every press and release it hears, every back key, Space and Tab, with the frame, so a test can count taps.</summary>
public sealed class TapCounter : Component, IPointerTarget, IFrameUpdate
{
    private bool _told;

    public void OnPointerPress() => Console.WriteLine($"press {Runtime.Clock.Frame}");
    public void OnPointerDrag() { }
    public void OnPointerRelease() => Console.WriteLine($"release {Runtime.Clock.Frame}");

    public void OnFrame()
    {
        if (Runtime.Input.WasPressed(CuddleClinic.Platform.Input.Key.Escape)) Console.WriteLine($"escape {Runtime.Clock.Frame}");
        if (Runtime.Input.WasPressed(CuddleClinic.Platform.Input.Key.Space)) Console.WriteLine($"space {Runtime.Clock.Frame}");
        if (Runtime.Input.WasPressed(CuddleClinic.Platform.Input.Key.Tab)) Console.WriteLine($"tab {Runtime.Clock.Frame}");
        if (_told || Runtime.Clock.Frame < 10) return;
        _told = true;
        Console.WriteLine("ready");
    }
}
