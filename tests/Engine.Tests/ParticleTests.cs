/*
 * Runs particle effects frame by frame and checks when they emit, when they end and whether they
 * repeat. Make builds each effect, the tests advance it through GameLoop, and the asserts read its
 * state or the collected draw commands. The expected numbers rest on a step of 1/60 s, so 60
 * frames make one second.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

public class ParticleTests : EngineTestBase
{
    /// <summary>
    /// The object stays inactive while setup runs, so the effect starts with its final values
    /// instead of the defaults.
    /// </summary>
    private static ParticleEffect Make(Action<ParticleEffect> setup)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        setup(fx);
        go.SetActive(true); // plays on enable
        return fx;
    }

    [Fact]
    public void A_one_shot_effect_stops_emitting_after_its_duration_and_ends_when_its_last_particle_dies()
    {
        var fx = Make(f =>
        {
            f.Duration = 0.5f;
            f.EmissionRate = 0f;
            f.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3) };
            f.LifetimeMin = f.LifetimeMax = 0.3f;
        });
        GameLoop.StepFixed();
        Assert.Equal(5, fx.ParticleCount);
        // This makes 16 steps, about 0.267 s, just past the second burst at 0.25 s; three more
        // reach 0.317 s, past the first burst's 0.3 s lifetime.
        GameLoop.StepFrames(15);
        Assert.Equal(8, fx.ParticleCount);
        GameLoop.StepFrames(3);
        Assert.Equal(3, fx.ParticleCount); // the first burst has died
        GameLoop.StepFrames(10);
        Assert.True(fx.IsEmitting);
        // Step 30 reaches 0.5 s and ends emission, but the second burst lives until 0.25 + 0.3 =
        // 0.55 s, which is step 33.
        GameLoop.StepFixed();
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsRunning);
        GameLoop.StepFrames(2);
        Assert.True(fx.IsRunning);
        GameLoop.StepFixed();
        Assert.False(fx.IsRunning);
        Assert.Equal(0, fx.ParticleCount);
        // The total is the duration plus the longest lifetime, 0.5 + 0.3, even though this run
        // emptied at 0.55 s.
        Assert.Equal(0.8f, fx.TotalDuration, 4);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_until_stopped()
    {
        int total = 0;
        var fx = Make(f =>
        {
            f.Duration = 0.25f;
            f.Looping = true;
            f.EmissionRate = 0f;
            f.Bursts = new[] { new ParticleBurst(0f, 2) };
            // Lifetimes of 10 s outlast the two simulated seconds, so the count shows bursts alone
            // and no deaths.
            f.LifetimeMin = f.LifetimeMax = 10f;
        });
        GameLoop.StepFrames(60);
        total = fx.ParticleCount;
        Assert.Equal(2 * 5, total); // cycles start at 0, 0.25, 0.5, 0.75 and 1.0 s
        // A plain stop ends new bursts but keeps live particles; clearing ends the effect at once.
        fx.Stop();
        GameLoop.StepFrames(60);
        Assert.Equal(total, fx.ParticleCount);
        fx.Stop(clear: true);
        Assert.False(fx.IsRunning);
    }

    [Fact]
    public void Rate_emission_gravity_and_the_seed_make_a_repeatable_spray()
    {
        (int count, Vector3 first) Run()
        {
            // Both runs need the same fresh loop and the same seed, or the exact comparison at the
            // end would fail.
            GameLoop.Reset();
            Rng.Seed(5);
            var fx = Make(f =>
            {
                f.Duration = 0.5f;
                f.EmissionRate = 60f;
                f.LifetimeMin = f.LifetimeMax = 5f;
                f.SpeedMin = 1f; f.SpeedMax = 2f;
                f.Gravity = new Vector2(0, -10f);
                f.Spread = 90f;
            });
            new GameObject("cam").AddComponent<Camera>();
            GameLoop.StepFrames(60);
            var quads = RenderCollector.Collect().Commands.Count(c => c.Kind == DrawCommandKind.Triangles);
            Assert.Equal(fx.ParticleCount, quads);
            var first = RenderCollector.Collect().Commands.First(c => c.Kind == DrawCommandKind.Triangles).Vertices[0].Position;
            return (fx.ParticleCount, new Vector3(first, 0));
        }
        var a = Run();
        // 60 per second for 0.5 s gives 30, with one either way allowed for rounding at the edges.
        Assert.InRange(a.count, 29, 31);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void Time_scale_slows_a_scaled_effect_only()
    {
        Time.TimeScale = 0f;
        var scaled = Make(f => { f.Duration = 0.2f; f.EmissionRate = 0; });
        var real = Make(f => { f.Duration = 0.2f; f.EmissionRate = 0; f.UnscaledTime = true; });
        // Twenty frames are about 0.33 s of real time, past the 0.2 s duration, while scaled time
        // has not moved.
        GameLoop.StepFrames(20);
        Assert.True(scaled.IsEmitting);
        Assert.False(real.IsEmitting);
    }
}
