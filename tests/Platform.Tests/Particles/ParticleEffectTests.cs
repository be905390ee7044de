/*
 * Checks how a particle effect emits, ages and drops its particles, and when it claims its memory.
 * A test configures an effect in a `TestWorld`, fires bursts with `Play`, advances time with steps
 * and reads the particles back. Settings that shape the buffer must be in place before the first
 * active step, because that step starts the effect and fixes the capacity. Two tests load their
 * objects inactive instead, to look at the buffer before activation.
 */
namespace Runner.Platform.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>
    /// Runs the setup before the first step, so the effect starts with these settings; a
    /// `MaxParticles` set on the returned effect would come too late.
    /// </summary>
    private static (TestWorld W, ParticleEffect Fx) Effect(Action<ParticleEffect> setup)
    {
        var w = new TestWorld();
        var fx = w.Add<ParticleEffect>("Sparks");
        setup(fx);
        w.Step();
        return (w, fx);
    }

    [Fact]
    public void With_a_palette_each_particle_takes_one_of_its_colours_and_fades_in_it()
    {
        Rgba[] palette = [new(1f, 0f, 0f), new(0f, 0f, 1f)];
        // Both end colours are white and differ only in alpha, so a particle keeps the RGB of its
        // palette entry while it fades: after 2 × 0.25 s of a 1 s life its alpha is 0.5.
        var (w, fx) = Effect(f => { f.BurstCount = 40; f.Lifetime = 1f; f.StartColour = Rgba.White; f.EndColour = new Rgba(1f, 1f, 1f, 0f); f.Palette = palette; });
        fx.Play();
        Assert.All(fx.Particles.ToArray(), p => Assert.Contains(p.Colour, palette));
        Assert.Equal(2, fx.Particles.ToArray().Select(p => p.Colour).Distinct().Count());
        w.Step(2, 0.25f);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(0.5f, p.Colour.A, 3));
        Assert.All(fx.Particles.ToArray(), p => Assert.Contains(p.Colour with { A = 1f }, palette));

        // Without a palette the particles fly as they always did: the palette draws no random numbers of its own.
        var (_, plain) = Effect(f => { f.BurstCount = 10; f.RandomSeed = 7; });
        // Both effects need the same seed, or their velocities could not be compared one by one.
        var (_, empty) = Effect(f => { f.BurstCount = 10; f.RandomSeed = 7; f.Palette = []; });
        plain.Play();
        empty.Play();
        Assert.Equal(plain.Particles.ToArray().Select(p => p.Velocity), empty.Particles.ToArray().Select(p => p.Velocity));
        Assert.All(plain.Particles.ToArray(), p => Assert.Equal(plain.StartColour, p.Colour));
    }

    [Fact]
    public void The_buffer_never_grows_and_overflow_is_dropped_without_allocating()
    {
        // Two bursts of 30 ask for 60 places in a buffer of 50, so 10 are dropped. The rate of
        // 1000 per second then keeps pressing on the full buffer while allocations are measured.
        var (w, fx) = Effect(f => { f.MaxParticles = 50; f.BurstCount = 30; f.Rate = 1000f; f.Looping = true; f.Lifetime = 5f; });
        fx.Play();
        fx.Play();
        Assert.Equal(50, fx.Capacity);
        Assert.Equal(50, fx.AliveCount);
        Assert.Equal(10, fx.Dropped);
        w.Step(10);
        Assert.Equal(0, Allocations.Steady(() => w.World.Step(1f / 60f), 70));
        Assert.Equal(50, fx.Capacity);
        Assert.Equal(50, fx.AliveCount);
    }

    [Fact]
    public void An_effect_switched_off_at_load_has_its_buffer_before_it_is_switched_on_whose_first_burst_allocates_nothing()
    {
        var w = new TestWorld();
        w.LoadScene("S", world =>
        {
            foreach (var name in new[] { "Warm", "Cold" })
            {
                var o = world.CreateObject(name);
                o.SetActive(false);
                o.AddComponent<ParticleEffect>().MaxParticles = 50;
            }
        });
        w.Step();
        var warm = w.Scene.Find("Warm")!;
        var cold = w.Scene.Find("Cold")!;
        var fx = cold.Get<ParticleEffect>()!;
        // The object is still inactive here, so the buffer has to come from loading and not from
        // activation.
        Assert.Equal(50, fx.Capacity);

        // The first one switched on takes the runtime's own first-time costs.
        warm.SetActive(true);
        w.Step();
        warm.Get<ParticleEffect>()!.Play();
        w.Step();
        // Counts this thread's allocations only, across the activation, the starting step, the
        // burst and the step after it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        cold.SetActive(true);
        w.Step();
        fx.Play();
        w.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, fx.AliveCount);
    }

    [Fact]
    public void The_buffer_made_ahead_follows_the_size_set_before_the_effect_starts_and_is_fixed_from_then()
    {
        var w = new TestWorld();
        w.LoadScene("S", world =>
        {
            var o = world.CreateObject("Fx");
            o.SetActive(false);
            o.AddComponent<ParticleEffect>().MaxParticles = 50;
        });
        w.Step();
        var fx = w.Scene.Find("Fx")!.Get<ParticleEffect>()!;
        // Not started yet, so 80 still replaces the 50 from loading; the 10 set after the start
        // leaves the capacity alone.
        fx.MaxParticles = 80;
        fx.Object.SetActive(true);
        w.Step();
        Assert.Equal(80, fx.Capacity);
        fx.MaxParticles = 10;
        fx.Play();
        Assert.Equal(80, fx.Capacity);
    }

    [Fact]
    public void A_burst_flies_from_the_effect_position_at_its_speed_and_dies_after_its_lifetime()
    {
        var (w, fx) = Effect(f => { f.BurstCount = 12; f.StartSpeed = 3f; f.Lifetime = 0.5f; f.Duration = 0.2f; });
        // The burst takes the position the effect has when `Play` is called, so the move comes
        // first. At speed 3 a particle is 0.3 away after 0.1 s; after 0.6 s in all, the 0.5 s life
        // is over.
        fx.Transform.Position = new Vec3(1, 2, 3);
        fx.Play();
        Assert.Equal(12, fx.AliveCount);
        Assert.True(fx.IsPlaying);
        w.Step(1, 0.1f);
        foreach (var p in fx.Particles)
            Assert.Equal(0.3f, Vec3.Distance(new Vec3(1, 2, 3), p.Position), 1e-3f);
        w.Step(5, 0.1f);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Rate_emits_per_second_for_the_duration_and_stop_ends_it()
    {
        // A life of 10 s outlasts the run, so the alive count equals the number emitted: 20 per
        // second × 1 s. 19 is accepted too, since sixty steps of 1/60 need not add up to exactly
        // one second.
        var (w, fx) = Effect(f => { f.BurstCount = 0; f.Rate = 20f; f.Duration = 1f; f.Lifetime = 10f; f.MaxParticles = 1000; });
        fx.Play();
        w.Step(60, 1f / 60f);
        Assert.InRange(fx.AliveCount, 19, 20);
        w.Step(60, 1f / 60f);
        Assert.InRange(fx.AliveCount, 19, 20); // duration over
        Assert.False(fx.IsPlaying);
        fx.Looping = true;
        fx.Play();
        w.Step(30, 1f / 60f);
        fx.Stop();
        var n = fx.AliveCount;
        w.Step(30, 1f / 60f);
        Assert.Equal(n, fx.AliveCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Gravity_pulls_down_size_and_colour_follow_the_life()
    {
        var (w, fx) = Effect(f =>
        {
            f.BurstCount = 1; f.StartSpeed = 0f; f.Gravity = 10f; f.Lifetime = 2f;
            f.StartSize = 1f; f.EndSize = 0f; f.StartColour = Rgba.Red; f.EndColour = Rgba.Blue;
        });
        fx.Play();
        // Stepwise integration misses the exact 5 slightly: 50 steps give 5.1 if velocity is
        // updated before position and 4.9 if after, hence the range below.
        w.Step(50, 0.02f); // 1 s
        var p = fx.Particles[0];
        Assert.InRange(p.Position.Y, -5.2f, -4.8f); // ½ g t²
        Assert.Equal(0.5f, p.Size, 1e-3f);
        Assert.Equal(0.5f, p.Colour.R, 1e-3f);
        Assert.Equal(0.5f, p.Life01, 1e-3f);
    }

    [Fact]
    public void A_narrow_cone_sprays_along_the_object_up_and_seeds_repeat()
    {
        float[] Run(int seed)
        {
            var (w, fx) = Effect(f => { f.BurstCount = 20; f.SpreadAngle = 10f; f.RandomSeed = seed; });
            fx.Play();
            var dirs = new float[fx.AliveCount];
            for (var i = 0; i < dirs.Length; i++)
            {
                var v = Vec3.Normalize(fx.Particles[i].Velocity);
                // For a unit vector Y is the cosine of its angle to the up axis, so 10 degrees
                // allows nothing below about 0.985.
                Assert.True(v.Y >= MathF.Cos(10f * MathX.Deg2Rad) - 1e-4f);
                dirs[i] = v.X;
            }
            return dirs;
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Play_on_start_and_local_space_particles_move_with_the_effect()
    {
        // `PlayOnStart` fires the burst during the step inside `Effect`, so no `Play` is needed.
        // With speed 0 the particles stay at the local origin, and their world position is exactly
        // that of the effect.
        var (w, fx) = Effect(f => { f.PlayOnStart = true; f.BurstCount = 5; f.StartSpeed = 0f; f.WorldSpace = false; });
        Assert.Equal(5, fx.AliveCount);
        fx.Transform.Position = new Vec3(0, 0, 10);
        w.Step();
        Assert.Equal(new Vec3(0, 0, 10), fx.WorldPositionOf(fx.Particles[0]));
    }
}
