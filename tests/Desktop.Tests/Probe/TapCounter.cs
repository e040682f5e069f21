using CuddleClinic.Platform.Components;

namespace CuddleClinic.DesktopProbe;

/// <summary>Prints every press and release it hears, every back key, Space and Tab, with the frame, so a test can count taps.</summary>
public sealed class TapCounter : Component, IPointerTarget, IFrameUpdate
{
    private bool _told;

    public void OnPointerPress() => Console.WriteLine($"press {Runtime.Clock.Frame} {At()}");

    // Each place the pointer drags to, once.
    public void OnPointerDrag()
    {
        var at = Runtime.Input.PointerScreen;
        if (at == _dragged) return;
        _dragged = at;
        Console.WriteLine($"drag {Runtime.Clock.Frame} {At()}");
    }

    public void OnPointerRelease() => Console.WriteLine($"release {Runtime.Clock.Frame} {At()}");

    private System.Numerics.Vector2 _dragged;

    private string At() => FormattableString.Invariant($"{Runtime.Input.PointerScreen.X:0} {Runtime.Input.PointerScreen.Y:0}");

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
