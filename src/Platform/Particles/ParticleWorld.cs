using System.Numerics;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Platform.Randomness;

namespace CuddleClinic.Platform.Particles;

/// <summary>Simulates every playing emitter's particles on the game clock, once a frame.</summary>
/// <remarks>
/// A frame first ages and moves the particles already alive, then emits the frame's new ones (a burst
/// comes out on the first frame after <see cref="ParticleEmitter.Play"/>), so a particle lives exactly
/// its lifetime in game seconds. Draws come from the game's one random source.
/// </remarks>
public sealed class ParticleWorld
{
    private readonly GameRandom _random;
    private readonly List<ParticleEmitter> _running = new(32);

    internal ParticleWorld(GameRandom random)
    {
        _random = random;
        // Start compares emitters; the comparer is made on first use, and that is now, not at a first burst.
        _ = EqualityComparer<ParticleEmitter>.Default;
    }

    /// <summary>Emitters with particles or emission going on.</summary>
    public IReadOnlyList<ParticleEmitter> Running => _running;

    internal void Start(ParticleEmitter emitter)
    {
        if (!_running.Contains(emitter)) _running.Add(emitter);
    }

    internal void Advance(float dt)
    {
        for (var k = 0; k < _running.Count; k++)
        {
            var e = _running[k];
            if (!e.IsActiveAndEnabled)
            {
                e.IsPlaying = false;
                e.IsEmitting = false;
                e.Clear();
                _running.RemoveAt(k--);
                continue;
            }
            e.Simulate(dt);
            if (e.IsEmitting) EmitFor(e, dt);
            if (!e.IsEmitting && e.ParticleCount == 0)
            {
                e.IsPlaying = false;
                _running.RemoveAt(k--);
            }
        }
    }

    private void EmitFor(ParticleEmitter e, float dt)
    {
        var obj = e.GameObject;
        var p = obj.Position;
        var origin = new Vector2(p.X, p.Y);
        var up = obj.EulerAngles.Z;
        var random = _random;
        if (e.Rate <= 0)
        {
            for (var i = 0; i < e.BurstCount; i++) e.Emit(origin, up, random);
            e.IsEmitting = false;
            return;
        }
        var duration = Math.Max(0f, e.Duration);
        var window = dt;
        if (!e.Looping) window = Math.Max(0f, Math.Min(dt, duration - e.EmitClock));
        e.EmitClock += dt;
        e.EmitCarry += e.Rate * window;
        while (e.EmitCarry >= 1f)
        {
            e.EmitCarry -= 1f;
            e.Emit(origin, up, random);
        }
        // A sum of frame times falls a hair short of a whole duration; do not wait a frame for it.
        if (!e.Looping && e.EmitClock >= duration - 1e-4f) e.IsEmitting = false;
    }
}
