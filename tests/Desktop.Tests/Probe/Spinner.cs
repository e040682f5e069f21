using CuddleClinic.Platform.Components;

namespace CuddleClinic.DesktopProbe;

/// <summary>Turns its object at a constant speed (degrees a second of game time).</summary>
public sealed class Spinner : Component, IFrameUpdate
{
    public float Speed { get; set; }

    public void OnFrame()
    {
        var e = GameObject.LocalEulerAngles;
        GameObject.LocalEulerAngles = e with { Z = e.Z + Speed * Runtime.FrameDuration };
    }
}
