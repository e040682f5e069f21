/*
 * Checks how many particles an emitter makes, how they move and fade, and when it counts as
 * playing, emitting or alive. A test spawns an object with an emitter into a fresh runtime, calls
 * Play, advances whole frames of 1/60 s and reads the live particles. Play changes the state at
 * once, while the particles appear on the next frame. Counts of streams are checked as ranges,
 * because a fraction of a particle may still be owed when the test looks.
 */
using System.Numerics;
using CuddleClinic.Platform.Mathematics;
using CuddleClinic.Platform.Particles;
using CuddleClinic.Platform.Scene;
using CuddleClinic.Platform.Tests.Physics;

namespace CuddleClinic.Platform.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// Spawns the object before the emitter is added, so the emitter joins an object already in the
    /// running scene. A test that needs the object hidden first builds it by hand.
    /// </summary>
    private static ParticleEmitter Emitter(Platform.Loop.GameRuntime rt, ParticleEmitter e, Vector3 at = default)
    {
        rt.Scenes.Spawn(new SceneObject("fx") { LocalPosition = at }).AddComponent(e);
        return e;
    }

    [Fact]
    public void A_burst_plays_once_and_ends_when_its_last_particle_dies()
    {
        var rt = TestWorld.Start();
        var e = Emitter(rt, new ParticleEmitter { BurstCount = 12, Lifetime = 0.5f });
        e.Play();
        Assert.True(e.IsPlaying);
        rt.Step();
        Assert.Equal(12, e.ParticleCount);

        // A life of 0.5 s is 30 frames, so this stops just short of its end and the two frames
        // below pass it.
        rt.Frames(28); // 29 frames after the burst frame: just under 0.5 s of life
        Assert.True(e.IsPlaying);
        Assert.Equal(12, e.ParticleCount);
        rt.Frames(2);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        rt.Frames(60);
        Assert.Equal(0, e.ParticleCount); // no second burst
    }

    [Fact]
    public void A_stream_emits_its_rate_for_its_duration()
    {
        var rt = TestWorld.Start();
        // 30 a second for 1 s makes 30 particles. The 5 s life outlasts the 2 s watched and the
        // cap is far above the count, so neither lowers it.
        var e = Emitter(rt, new ParticleEmitter { Rate = 30, Duration = 1, Lifetime = 5, MaxParticles = 1000 });
        e.Play();
        rt.Frames(60);
        Assert.InRange(e.ParticleCount, 29, 30);
        Assert.True(e.IsPlaying);
        // Emitting ends with the duration, but playing lasts while particles live.
        Assert.False(e.IsEmitting);
        rt.Frames(60);
        // The same range a second later shows that nothing more was emitted.
        Assert.InRange(e.ParticleCount, 29, 30);
    }

    [Fact]
    public void A_stream_played_again_on_every_fixed_step_keeps_its_rate()
    {
        var rt = TestWorld.Start();
        // At 9 a second a frame brings only 0.15 of a particle. If Play dropped that fraction, the
        // stream would fall behind or never emit; kept, 120 frames give about 18.
        var e = Emitter(rt, new ParticleEmitter { Rate = 9, Looping = true, Lifetime = 5, MaxParticles = 1000 });
        rt.Scenes.Spawn(new SceneObject("rubbing")).AddComponent(new PlayEveryStep(e));
        rt.Frames(120);
        Assert.InRange(e.ParticleCount, 17, 19);
    }

    /// <summary>
    /// Calls Play from inside the fixed step, as a game component would; the test itself never
    /// calls it.
    /// </summary>
    private sealed class PlayEveryStep(ParticleEmitter e) : Platform.Components.Component, Platform.Components.IFixedStep
    {
        public void OnFixedStep() => e.Play();
    }

    [Fact]
    public void Stop_ends_playing_at_once_and_lets_particles_finish()
    {
        var rt = TestWorld.Start();
        var e = Emitter(rt, new ParticleEmitter { Rate = 60, Looping = true, Lifetime = 0.25f });
        e.Play();
        rt.Frames(30);
        var live = e.ParticleCount;
        // 60 a second with a life of 0.25 s levels off at about 15 live particles.
        Assert.InRange(live, 14, 16);
        e.Stop();
        // Unlike a stream that runs out, a stopped one is no longer playing even while its
        // particles live; IsAlive tells that they do.
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        // 0.25 s is 15 frames, so 16 outlast even a particle made just before Stop.
        rt.Frames(16);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Particles_leave_within_the_spread_fall_with_gravity_and_fade()
    {
        var rt = TestWorld.Start(seed: 7);
        var e = Emitter(rt, new ParticleEmitter
        {
            BurstCount = 50,
            Lifetime = 1,
            Speed = 2,
            SpeedVariation = 0,
            SpreadAngle = 30,
            Gravity = 4,
            StartColor = new Rgba(1, 0, 0, 1),
            EndColor = new Rgba(0, 0, 1, 0),
        }, new Vector3(3, 1, 0));
        e.Play();
        rt.Step();
        foreach (var p in e.Particles)
        {
            // Heading up, within 15° either side.
            var angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180 / MathF.PI;
            // Straight up is 90°, and a spread of 30° is the whole cone, which gives 75° to 105°.
            // The 0.01 allows for float rounding.
            Assert.InRange(angle, 75 - 0.01f, 105 + 0.01f);
        }
        rt.Frames(30); // half a life
        foreach (var p in e.Particles)
        {
            // Red and alpha both go from 1 to 0, so half a life leaves about 0.5, compared to one
            // decimal.
            Assert.Equal(0.5f, p.Color.R, 1);
            Assert.Equal(0.5f, p.Color.A, 1);
            Assert.True(p.Velocity.Y < 0.1f); // 2 up, minus 4 × 0.5 s
        }
    }

    /// <summary>
    /// The 0.4 s duration would end a stream that does not loop after about 8 particles. Reaching
    /// about 16 shows that playing again extends it, without losing the third of a particle each
    /// frame adds.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_emitter_played_again_on_every_physics_step_keeps_its_rate(bool looping)
    {
        var rt = TestWorld.Start();
        var e = Emitter(rt, new ParticleEmitter { Rate = 20, Looping = looping, Duration = 0.4f, Lifetime = 5, MaxParticles = 1000 });
        for (var i = 0; i < 50; i++)
        {
            e.Play();
            rt.Frames(1);
        }
        // 50 frames of 1/60 s at 20 a second, give or take the particle still owed.
        Assert.InRange(e.ParticleCount, 15, 17);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run builds its own runtime from the same seed, and a static local function can't
        // capture anything from the test.
        static float[] Run()
        {
            var rt = TestWorld.Start(seed: 42);
            var e = Emitter(rt, new ParticleEmitter { BurstCount = 8, ShapeRadius = 0.5f });
            e.Play();
            rt.Frames(3);
            // Folds position and rotation into one number per particle, with Y scaled by 1000 so
            // that a change in one is unlikely to cancel a change in another.
            return e.Particles.ToArray().Select(p => p.Position.X + p.Position.Y * 1000 + p.Rotation).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Play_on_start_plays_when_the_object_is_shown_and_hiding_clears()
    {
        var rt = TestWorld.Start();
        var obj = new SceneObject("fx");
        // Hidden before it is spawned, so PlayOnStart has to wait for the object to be shown.
        obj.SetActive(false);
        var e = obj.AddComponent(new ParticleEmitter { PlayOnStart = true, BurstCount = 5 });
        rt.Scenes.Spawn(obj);
        rt.Step();
        Assert.False(e.IsPlaying);

        obj.SetActive(true);
        Assert.True(e.IsPlaying);
        rt.Step();
        Assert.Equal(5, e.ParticleCount);
        obj.SetActive(false);
        // Read without a step in between: hiding clears the particles at once, where Stop would
        // let them finish.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }
}
