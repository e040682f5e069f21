using System.Numerics;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Mathematics;

namespace CuddleClinic.Platform.Particles;

/// <summary>
/// A particle emitter. Particles are simulated on the game clock by <see cref="ParticleWorld"/>; the host
/// only draws them.
/// </summary>
/// <remarks>
/// With a <see cref="Rate"/> above 0 the emitter streams that many particles a second for
/// <see cref="Duration"/> seconds (for ever when <see cref="Looping"/>); with no rate it is a burst of
/// <see cref="BurstCount"/> particles at once, played once. Particles leave from a disc of
/// <see cref="ShapeRadius"/> around the object, heading along the object's up direction turned by up to
/// half of <see cref="SpreadAngle"/> either way, and live in world space (moving the emitter does not
/// move them). <see cref="IsPlaying"/> stays true until emission is over and the last particle died;
/// <see cref="Stop"/> ends emission and playing at once and lets live particles finish
/// (<see cref="IsAlive"/> until they have). Hiding the object clears its particles.
/// </remarks>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;

    public string Sprite { get; set; } = "fx/sparkle";
    /// <summary>Particles a second; 0 makes the emitter a burst.</summary>
    public float Rate { get; set; }
    public int BurstCount { get; set; } = 20;
    /// <summary>Seconds a stream emits for.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public float Lifetime { get; set; } = 1f;
    /// <summary>Start speed in world units a second.</summary>
    public float Speed { get; set; } = 3f;
    /// <summary>Each particle's start speed is drawn from Speed × [1 − SpeedVariation, 1 + SpeedVariation].</summary>
    public float SpeedVariation { get; set; } = 0.3f;
    public float Size { get; set; } = 0.3f;
    /// <summary>Size at the end of a particle's life as a factor of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0);
    /// <summary>Downward pull in world units a second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Full width in degrees of the cone particles leave in; 360 sends them every way.</summary>
    public float SpreadAngle { get; set; } = 360f;
    /// <summary>Radius of the disc particles start in, world units.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Largest turn speed in degrees a second, drawn either way.</summary>
    public float SpinSpeed { get; set; }
    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 200;
    public int SortingOrder { get; set; } = 100;
    public bool PlayOnStart { get; set; }

    /// <summary>True from <see cref="Play"/> until emission is over and the last particle died, or until <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>True while the emitter is still sending out particles.</summary>
    public bool IsEmitting { get; internal set; }

    /// <summary>The live particles, for the host to draw.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    internal float EmitClock;
    internal float EmitCarry;

    /// <summary>
    /// Starts emitting, or starts the duration afresh when already emitting. A rubbing step plays its
    /// emitter on every physics step, so a play while emitting keeps the part of a particle already owed.
    /// </summary>
    public void Play()
    {
        if (GameObject?.IsLive != true || !IsActiveAndEnabled) return;
        if (!IsEmitting) EmitCarry = 0;
        IsPlaying = true;
        IsEmitting = true;
        EmitClock = 0;
        Runtime.Particles.Start(this);
    }

    /// <summary>Ends emission; live particles finish their lives.</summary>
    public void Stop()
    {
        IsEmitting = false;
        IsPlaying = false;
    }

    /// <summary>True while emission goes on or particles are still alive (also after <see cref="Stop"/>).</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    // The particles' room is made with the emitter, at the scene's load: not at its first burst nor
    // when it first shows, both of which come in the middle of play. A content value of
    // MaxParticles above the default makes more room when the emitter is created.
    public ParticleEmitter() => Reserve();

    protected internal override void OnCreated() => Reserve();

    private void Reserve()
    {
        if (_particles.Length < MaxParticles) Array.Resize(ref _particles, Math.Max(MaxParticles, 8));
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisabled()
    {
        IsEmitting = false;
        IsPlaying = false;
        _count = 0;
    }

    internal void Emit(Vector2 origin, float upDegrees, Randomness.GameRandom random)
    {
        if (_count >= MaxParticles) return;
        Reserve();
        var spread = Math.Clamp(SpreadAngle, 0f, 360f);
        var heading = (90f + upDegrees + random.Range(-spread / 2, spread / 2)) * (MathF.PI / 180f);
        var offset = Vector2.Zero;
        if (ShapeRadius > 0)
        {
            var a = random.Range(0f, MathF.PI * 2);
            var r = ShapeRadius * MathF.Sqrt(random.Range(0f, 1f));
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var variation = Math.Clamp(SpeedVariation, 0f, 1f);
        var speed = Speed * random.Range(1 - variation, 1 + variation);
        ref var p = ref _particles[_count++];
        p.Position = origin + offset;
        p.Velocity = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed;
        p.Size = Size;
        p.Color = StartColor;
        p.Rotation = random.Range(0f, 360f);
        p.AngularVelocity = SpinSpeed > 0 ? random.Range(-SpinSpeed, SpinSpeed) : 0f;
        p.Age = 0;
        p.Lifetime = Math.Max(1e-3f, Lifetime);
    }

    /// <summary>Ages and moves the live particles; the dead are dropped (order is not kept).</summary>
    internal void Simulate(float dt)
    {
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.Age / p.Lifetime;
            p.Color = Rgba.Lerp(StartColor, EndColor, t);
            p.Size = Size * (1 + (EndSizeFactor - 1) * t);
            i++;
        }
    }
}
