/*
 * Checks a particle effect through its public results: how many particles live, where they are,
 * and whether it plays. A shared helper builds a headless world with one effect on an object, sets
 * up its emitter, and returns host and effect. The tests then start the effect and advance the
 * host in 0.05 s frames, comparing counts with rate, lifetime and burst. The allocation check
 * instead drives the effect directly, without the host.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Effects;

public class ParticleEffectTests
{
    private static (HeadlessHost Host, ParticleEffect Fx) Make(Action<ParticleEmitter> set, int seed = 1, bool playOnEnable = false)
    {
        var host = new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) }, seed, frameTime: 0.05f);
        var o = host.Engine.CreateObject("smoke");
        // The object stays inactive until its settings are in place, because activating it with
        // PlayOnEnable starts the effect at once, and the burst must already be set by then.
        o.SetActive(false);
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = playOnEnable;
        set(fx.Emitter);
        o.SetActive(true);
        return (host, fx);
    }

    [Fact]
    public void Rate_and_lifetime_set_the_count_over_time_and_stop_lets_them_live_out()
    {
        var (host, fx) = Make(e => { e.RatePerSecond = 20; e.Lifetime = 1; e.Burst = 5; });
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        Assert.Equal(5, fx.ParticleCount);                // the burst at once
        host.Advance(0.5f);
        Assert.Equal(15, fx.ParticleCount);               // 5 + 20/s × 0.5 s
        host.Advance(2f);
        Assert.InRange(fx.ParticleCount, 19, 21);         // steady: rate × lifetime
        fx.Stop();
        Assert.False(fx.IsPlaying);
        // With a lifetime of 1 s, half of the 20 or so particles age out in 0.5 s; 0.6 s later
        // even the youngest is past its lifetime.
        host.Advance(0.5f);
        Assert.InRange(fx.ParticleCount, 9, 11);
        Assert.True(fx.IsAlive);
        host.Advance(0.6f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void The_pool_caps_the_count_and_a_duration_ends_emission()
    {
        // In 0.5 s the rate asks for 500 particles, and none expires within 5 s, so only the pool
        // size can hold the count at 30.
        var (host, fx) = Make(e => { e.RatePerSecond = 1000; e.Lifetime = 5; e.MaxParticles = 30; e.Duration = 1; });
        fx.Play();
        host.Advance(0.5f);
        Assert.Equal(30, fx.ParticleCount);
        host.Advance(1f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_move_with_speed_and_gravity_and_blend_colour_and_size()
    {
        var (host, fx) = Make(e =>
        {
            e.Burst = 1; e.RatePerSecond = 0; e.Speed = 100; e.Direction = 0; e.Spread = 0; e.Gravity = 200; e.Lifetime = 2;
            e.StartColor = Color.White; e.EndColor = Color.Black; e.StartSize = 10; e.EndSize = 30;
        });
        fx.Play();
        host.Advance(1f);
        var p = fx.Particles[0];
        Assert.Equal(100f, p.Position.X, 0);
        Assert.InRange(p.Position.Y, -105f, -95f);        // ½·g·t² with frame steps
        Assert.Equal(20f, p.Size, 1);
        Assert.Equal(0.5f, p.Color.R, 2);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_a_steady_frame_allocates_nothing()
    {
        Vector2[] Run()
        {
            var (host, fx) = Make(e => { e.RatePerSecond = 30; e.Spread = 90; e.SpeedVariance = 0.5f; e.StartRadius = 5; }, seed: 42);
            fx.Play();
            host.Advance(1);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());

        var (h, f) = Make(e => { e.RatePerSecond = 50; e.Lifetime = 0.5f; });
        f.Play();
        // One second is two lifetimes, so births and deaths already balance when the measuring
        // starts.
        h.Advance(1);
        var (bytes, _) = SteadyAllocation.Of(() => { for (int i = 0; i < 100; i++) f.Simulate(0.016f); });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_replays_when_asked()
    {
        var (host, fx) = Make(e => { e.RatePerSecond = 10; e.Burst = 3; }, playOnEnable: true);
        Assert.True(fx.IsPlaying);
        host.Advance(0.5f);
        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        fx.GameObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        // No frame has run since reactivation, so these three are the new burst alone.
        Assert.Equal(3, fx.ParticleCount);
    }
}
