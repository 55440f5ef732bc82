/*
 * Runs a ParticleEmitter through scene frames of chosen lengths and checks particle counts, motion
 * and allocations. Emitter() makes a fresh scene, fixes the seed and applies the test's own
 * settings, so the expected numbers follow from rate, lifetime and elapsed time. Particles come
 * either from playing over frames or from Emit, which adds them at once, and both are held to the
 * same pool limit.
 */
using System.Numerics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static (Scene, ParticleEmitter) Emitter(Action<ParticleEmitter> init)
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var e = scene.CreateObject("splash").AddComponent<ParticleEmitter>(p => { p.Seed = 7; init(p); });
        return (scene, e);
    }

    [Fact]
    public void The_pool_caps_live_particles_and_a_full_pool_saves_no_flood_for_later()
    {
        var (scene, e) = Emitter(p => { p.MaxParticles = 10; p.RateOverTime = 1000; p.Lifetime = new(0.5f); });
        // 1000 per second for 0.1 s asks for 100 particles, ten times what the pool holds.
        scene.Frame(0.1f);
        Assert.Equal(10, e.ParticleCount);
        e.Emit(50);
        Assert.Equal(10, e.ParticleCount);

        e.Stop();
        // The two frames make 0.6 s, longer than the 0.5 s lifetime, so the particles left over
        // from before Stop die out.
        scene.Frame(0.3f);
        scene.Frame(0.3f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
        e.Play();
        scene.Frame(0.0055f); // 5.5 particles' worth of time: nothing was banked while the pool was full
        Assert.Equal(5, e.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_time_each_cycle_and_a_one_shot_effect_stops_after_its_duration()
    {
        var (scene, e) = Emitter(p =>
        {
            p.RateOverTime = 0; p.Duration = 1f; p.Looping = false; p.Lifetime = new(10f);
            p.Bursts = [new ParticleBurst(0, 3), new ParticleBurst(0.5f, 4)];
        });
        Assert.Equal(3, e.ParticleCount); // playing from enable; the burst at 0 fires at once
        scene.Frame(0.25f);
        Assert.Equal(3, e.ParticleCount);
        // The clock is now at 0.55 s, just past the second burst.
        scene.Frame(0.3f);
        Assert.Equal(7, e.ParticleCount);
        scene.Frame(0.3f);
        // At 1.15 s the duration is over and playing ends, but the 10 s lifetime keeps the
        // particles alive.
        scene.Frame(0.3f);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        Assert.Equal(7, e.ParticleCount);

        e.Looping = true;
        e.Clear();
        e.Play();
        for (int i = 0; i < 24; i++) scene.Frame(0.1f); // bursts at 0, 0.5, 1, 1.5 and 2 s
        // No particle has reached its lifetime after 2.4 s, so the live count equals the number
        // emitted.
        Assert.Equal(3 + 4 + 3 + 4 + 3, e.ParticleCount);
    }

    [Fact]
    public void Particles_move_age_and_shrink_in_world_or_local_space()
    {
        var (scene, e) = Emitter(p =>
        {
            p.PlayOnAwake = false; p.StartSpeed = new(2); p.Direction = 0; p.Spread = 0; p.Lifetime = new(1);
            p.StartSize = new(1); p.SizeOverLifeEnd = 0; p.EndAlpha = 0; p.Gravity = new Vector2(0, -10);
        });
        e.Emit(1);
        scene.Frame(0.25f);
        var p = e.Particles[0];
        // Direction 0 points along +X, and speed 2 for 0.25 s gives 0.5. A quarter of the life is
        // spent, so size and alpha have fallen from 1 to 0.75.
        Assert.Equal(0.5f, p.Position.X, 3);
        Assert.True(p.Position.Y < 0);
        Assert.Equal(0.75f, p.Size, 3);
        Assert.Equal(0.75f, p.Color.A, 3);

        e.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(0.5f, e.ToWorld(e.Particles[0]).X, 3); // a world particle stays behind

        e.Clear();
        e.SimulationSpace = SimulationSpace.Local;
        e.Gravity = Vector2.Zero;
        // This particle travels 0.5 in the emitter's own space, so moving the emitter to 20 puts
        // it at 20.5.
        e.Emit(1);
        scene.Frame(0.25f);
        e.Transform.Position = new Vector3(20, 0, 0);
        Assert.Equal(20.5f, e.ToWorld(e.Particles[0]).X, 3); // a local one moves with the emitter
    }

    [Fact]
    public void A_steady_fountain_allocates_nothing()
    {
        var (scene, e) = Emitter(p => { p.MaxParticles = 200; p.RateOverTime = 300; p.Lifetime = new(0.3f, 0.8f); p.StartColors = [Color.Red, Color.Blue]; });
        // Two seconds of warm-up outlast the longest lifetime of 0.8 s, so the count has settled
        // near 300 * 0.55 = 165, below the cap, before allocations are measured.
        for (int i = 0; i < 120; i++) scene.Frame(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) scene.Frame(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(e.ParticleCount, 50, 200);
    }
}
