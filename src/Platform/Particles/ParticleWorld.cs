using CuddleClinic.Platform.Loop;

namespace CuddleClinic.Platform.Particles;

/// <summary>Simulates every playing emitter's particles on the game clock.</summary>
public sealed class ParticleWorld
{
    private readonly GameRuntime _runtime;

    internal ParticleWorld(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    internal void Start(ParticleEmitter emitter) { _ = emitter; _ = _runtime; }

    internal void Advance(float dt) { _ = dt; }
}
