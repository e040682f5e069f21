using CuddleClinic.Platform.Components;

namespace CuddleClinic.DesktopProbe;

/// <summary>Stands still until <see cref="From"/> (game seconds), then slides to and fro along x.</summary>
public sealed class Glider : Component, IFrameUpdate
{
    public double From { get; set; }
    public float Reach { get; set; } = 3f;
    public float Speed { get; set; } = 2f;
    private float _startX = float.NaN;

    public void OnFrame()
    {
        if (float.IsNaN(_startX)) _startX = GameObject.LocalPosition.X;
        var t = Runtime.Clock.Time - From;
        if (t <= 0) return;
        var p = GameObject.LocalPosition;
        GameObject.LocalPosition = p with { X = _startX + Reach * MathF.Sin((float)t * Speed) };
    }
}
