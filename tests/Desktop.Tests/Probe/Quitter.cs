using CuddleClinic.Platform.Components;

namespace CuddleClinic.DesktopProbe;

/// <summary>Quits the game with a code once the game clock reaches a time.</summary>
public sealed class Quitter : Component, IFrameUpdate
{
    public double At { get; set; }
    public int Code { get; set; }

    public void OnFrame()
    {
        if (Runtime.Clock.Time >= At) Runtime.Quit(Code);
    }
}
