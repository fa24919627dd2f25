/*
 * Checks the life of a ParticleSystem: emission by rate and by burst, the death of particles, the
 * play, pause and stop states, and the values particles are born with or blend to. Most tests fix
 * the frame duration in TestScene, get a running system from Make and advance it with RunFor or
 * Step before counting particles. The numbers depend on rate, lifetime and duration together, so
 * changing one in a test usually means working out its expected count again. Two tests measure
 * allocations, once in steady play and once for the first particles after switching on.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Platform.Rendering;

public sealed class ParticleSystemTests
{
    [Theory]
    // rate per second, frame duration, seconds run, particles expected (all still alive)
    [InlineData(10f, 1f / 300f, 1.0, 10)]
    [InlineData(10f, 1f / 60f, 0.5, 5)]
    [InlineData(100f, 1f / 300f, 0.25, 25)]
    [InlineData(7f, 1f / 30f, 2.0, 14)]
    [InlineData(1000f, 1f / 10f, 0.1, 100)]
    [InlineData(0f, 1f / 300f, 1.0, 0)]
    public void Emission_at_a_rate_gives_the_expected_count_at_a_fixed_frame_duration(float rate, float frame, double seconds, int expected)
    {
        using var scene = new TestScene(frame);
        // A lifetime of 10 s outlasts the longest run, 2 s, so the count is simply what was
        // emitted. The case of 1000 a second with frames of 0.1 s must bring out 100 particles in
        // a single frame, so emission can't be limited to one a frame.
        ParticleSystem ps = Make(scene, rate, lifetime: 10f, duration: 5f);
        scene.RunFor(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_so_a_steady_stream_holds_rate_times_lifetime()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 50f, lifetime: 0.5f, duration: 1f);
        scene.RunFor(3.0);
        // 50 a second × 0.5 s = 25, with one either way for where births and deaths fall within a
        // frame.
        Assert.InRange(ps.ParticleCount, 24, 26);
    }

    [Fact]
    public void Bursts_fire_at_their_times_in_each_cycle_of_a_looping_system()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 0f, lifetime: 10f, duration: 1f);
        // The bursts are added latest first, so the system can't rely on the order of the calls to
        // find the next one due.
        ps.AddBurst(0.5f, 3);
        ps.AddBurst(0f, 5);

        // At 0.05 s only the burst at 0 has fired, giving 5. At 0.55 s the one at 0.5 brings it to
        // 8. At 1.55 s both have fired again in the second cycle, giving 16, as a 10 s lifetime
        // lets none die.
        scene.RunFor(0.05);
        Assert.Equal(5, ps.ParticleCount);
        scene.RunFor(0.5);
        Assert.Equal(8, ps.ParticleCount);
        scene.RunFor(1.0); // into the second cycle: both bursts again
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void Pause_holds_every_particle_and_the_cycle_and_play_carries_on_from_there()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 20f, lifetime: 0.4f, duration: 2f);
        // Particles need a speed here, or the position checks below would hold whether or not the
        // pause worked.
        ps.StartSpeed = 3f;
        scene.RunFor(0.3);
        int count = ps.ParticleCount;
        Vector2[] positions = Positions(ps);
        float cycle = ps.CycleTime;

        ps.Pause();
        scene.RunFor(2.0); // longer than a lifetime and a whole cycle
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(positions, Positions(ps));
        Assert.Equal(cycle, ps.CycleTime);

        ps.Play();
        Assert.True(ps.IsPlaying);
        scene.Step();
        // The cycle moves on by just one frame of 0.01 s, so the 2 s spent paused are not caught
        // up afterwards.
        Assert.Equal(cycle + 0.01f, ps.CycleTime, 4);
        Assert.NotEqual(positions[0], ps.Particles[0].Position);
    }

    [Fact]
    public void A_non_looping_system_stops_emitting_at_its_duration_and_stops_playing_when_its_last_particle_dies()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 20f, lifetime: 0.5f, duration: 1f);
        ps.Looping = false;
        // The burst sits one frame before the end of the cycle, where an early stop would lose it.
        ps.AddBurst(0.99f, 4);

        scene.RunFor(0.95);
        Assert.True(ps.IsEmitting);
        scene.RunFor(0.1);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying, "still playing while its particles live");
        // The cycle time rests at the duration instead of wrapping round to 0 or running on.
        Assert.Equal(1f, ps.CycleTime);
        int atEnd = ps.ParticleCount;
        Assert.InRange(atEnd, 13, 15); // 20 × 0.5 s of stream still alive, plus the last burst

        // The last burst, born at 0.99 s, dies at about 1.49 s, and this run ends at 1.65 s.
        scene.RunFor(0.6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);

        // playing a finished system starts a new cycle
        ps.Play();
        scene.RunFor(0.5);
        Assert.True(ps.IsEmitting);
        // Half a second at 20 a second gives 10, or 9 if the last birth falls just past the final
        // frame. None of the first cycle's particles or its burst may be among them.
        Assert.InRange(ps.ParticleCount, 9, 10);
    }

    [Fact]
    public void Stop_ends_the_emission_and_lets_particles_live_out_while_clear_removes_them()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 50f, lifetime: 1f, duration: 5f);
        scene.RunFor(0.5);
        int count = ps.ParticleCount;
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // At 0.7 s even the oldest particle is younger than its 1 s lifetime, so the count can
        // only change if emission went on. The next run ends at 1.7 s, after the last one born at
        // 0.5 s has died.
        scene.RunFor(0.2);
        Assert.Equal(count, ps.ParticleCount);
        scene.RunFor(1.0);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        scene.RunFor(0.2);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_on_an_emitting_system_changes_nothing_and_max_particles_caps_the_count()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 100f, lifetime: 10f, duration: 5f);
        ps.MaxParticles = 30;
        // 0.2 s at 100 a second is about 20 particles, still below the cap. By 1.2 s the rate
        // alone would have given 120, so the 30 below comes from the cap.
        scene.RunFor(0.2);
        float cycle = ps.CycleTime;
        ps.Play();
        Assert.Equal(cycle, ps.CycleTime);
        scene.RunFor(1.0);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Disabling_clears_the_particles_and_enabling_plays_again_when_it_plays_on_awake()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 10f, lifetime: 5f, duration: 5f);
        scene.RunFor(1.0);
        ps.GameObject.SetActive(false);
        // Read without a step in between: the particles go at the moment of disabling, not in the
        // next frame.
        Assert.Equal(0, ps.ParticleCount);
        scene.RunFor(1.0);
        Assert.Empty(scene.Engine.GetSystem<RenderingSystem>().ParticleSystems);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Enabling starts a new cycle from 0 and doesn't resume the one that had run for a second.
        Assert.Equal(0f, ps.CycleTime);
    }

    [Fact]
    public void Particles_fly_out_within_the_spread_around_the_right_axis_and_leave_the_game_random_stream_alone()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 0f, lifetime: 5f, duration: 5f);
        ps.Transform.EulerAngles = new Vector3(0f, 0f, 90f); // right axis = +Y
        // The spread is the full angle, so 30 degrees around +Y allows 75 to 105. The ranges below
        // are a little wider for float rounding.
        ps.SpreadAngle = 30f;
        ps.StartSpeed = new FloatRange(1f, 2f);
        // A second generator with the engine's seed tells what the engine's first number should
        // be. If emitting drew even once from the game's stream, the comparison at the end would
        // see a later number.
        uint before = new GameRandom(scene.Engine.Random.Seed).NextUInt();

        ps.Emit(50);
        foreach (Particle p in ps.Particles)
        {
            float angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * Mathf.Rad2Deg;
            Assert.InRange(angle, 74.9f, 105.1f);
            Assert.InRange(p.Velocity.Length(), 0.999f, 2.001f);
        }

        Assert.Equal(before, scene.Engine.Random.NextUInt());
    }

    [Fact]
    public void Colour_and_size_over_life_blend_from_birth_to_death()
    {
        using var scene = new TestScene();
        ParticleSystem ps = Make(scene, rate: 0f, lifetime: 1f, duration: 1f);
        ps.StartColour = new Colour(1f, 0.5f, 0.2f);
        ps.ColourOverLifeEnd = new Colour(1f, 1f, 1f, 0f);
        ps.SizeOverLifeEnd = 0.5f;
        // The over-life values multiply the starting ones. Halfway the tint is (1, 1, 1, 0.5), so
        // the colour stays and only alpha halves; a blend towards white would give a green of
        // 0.75. The size factor is halfway from 1 to 0.5, and 2 × 0.75 = 1.5.
        var half = new Particle { Age = 0.5f, Lifetime = 1f, Size = 2f, Colour = ps.StartColour };
        Assert.Equal(new Colour(1f, 0.5f, 0.2f, 0.5f), ps.ColourOf(half));
        Assert.Equal(1.5f, ps.SizeOf(half), 5);
    }

    [Fact]
    public void Steady_emission_allocates_nothing()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 200f, lifetime: 0.5f, duration: 1f);
        ps.AddBurst(0.5f, 20);
        Assert.Equal(0, Allocations.Measure(() => scene.RunFor(2.0)));
    }

    [Fact]
    public void A_pooled_system_switched_on_once_before_play_emits_its_first_particles_without_allocating() => Assert.Equal(0, Allocations.Least(FirstParticles));

    private static long FirstParticles()
    {
        using var scene = new TestScene(1f / 100f);
        ParticleSystem ps = Make(scene, rate: 200f, lifetime: 0.5f, duration: 1f);
        // Make has already switched the system on once. It is now put away as a pool would do, and
        // the measured part switches it on again.
        ps.GameObject.SetActive(false);
        scene.Step(2);
        long allocated = Allocations.Measure(() =>
        {
            ps.GameObject.SetActive(true);
            scene.RunFor(0.5);
        }, warmUps: 0);
        // Guards the measurement: 200 a second for 0.5 s is about 100 particles, so a result of
        // zero bytes can't come from a system that emitted nothing.
        Assert.True(ps.ParticleCount > 50);
        return allocated;
    }

    [Fact]
    public void A_duration_below_a_hundredth_of_a_second_is_refused_and_logged()
    {
        using var scene = new TestScene();
        ParticleSystem ps = Make(scene, rate: 1f, lifetime: 1f, duration: 2f);
        ps.Duration = 0f;
        Assert.Equal(2f, ps.Duration);
        Assert.Contains(scene.LogSink.Errors, l => l.StartsWith("ParticleSystem/Duration: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The object is made inactive and switched on last, so the system starts playing with its
    /// settings in place. No frame is stepped here, which lets callers add bursts or change more
    /// settings before the first emission.
    /// </summary>
    private static ParticleSystem Make(TestScene scene, float rate, float lifetime, float duration)
    {
        var ps = scene.Create("particles", active: false).AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.Duration = duration;
        ps.MaxParticles = 1000;
        ps.GameObject.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Copies the positions out, so that a later comparison is with the values at this moment and
    /// not with particles that have since moved.
    /// </summary>
    private static Vector2[] Positions(ParticleSystem ps)
    {
        var result = new Vector2[ps.ParticleCount];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = ps.Particles[i].Position;
        }

        return result;
    }
}
