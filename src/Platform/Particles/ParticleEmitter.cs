using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.Particles;

/// <summary>
/// A particle emitter. Particles are simulated on the game clock by <see cref="ParticleWorld"/>; the host
/// only draws them. A burst (no rate, a burst count) plays once.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public string Sprite { get; set; } = "fx/sparkle";
    public float Rate { get; set; }
    public int BurstCount { get; set; } = 20;
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 3f;
    public float Size { get; set; } = 0.3f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0);
    public float Gravity { get; set; }
    public int SortingOrder { get; set; } = 100;
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; internal set; }

    public void Play()
    {
        if (GameObject?.IsLive != true) return;
        IsPlaying = true;
        Runtime.Particles.Start(this);
    }

    public void Stop() => IsPlaying = false;
}
