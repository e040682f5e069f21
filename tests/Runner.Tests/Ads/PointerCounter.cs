using CuddleClinic.Platform.Components;

namespace CuddleClinic.Runner.Tests.Ads;

/// <summary>Counts what the game below the ads hears of the pointer.</summary>
internal sealed class PointerCounter : Component, IPointerTarget
{
    public int Presses { get; private set; }
    public int Drags { get; private set; }
    public int Releases { get; private set; }

    public void OnPointerPress() => Presses++;
    public void OnPointerDrag() => Drags++;
    public void OnPointerRelease() => Releases++;
}
