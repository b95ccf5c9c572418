/*
 * Pins down the frame-exact behaviour of ParticleSystem: emission, bursts, ageing, stopping, child
 * systems and repeatability. Tests build a system through CreateSystem, step the runtime's loop by
 * whole frames and then read counts, particles and events. A frame lasts 1/60 second, which is
 * where the expected numbers come from. A particle is born with age 0 on the frame that emits it
 * and starts ageing on the next one, so a lifetime of 0.5 seconds ends 30 frames after birth.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Particles;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tests.Rendering;

namespace Marbloom.Engine.Tests.Particles;

/// <summary>
/// Classes in one xUnit collection do not run side by side, which keeps the allocation test below
/// apart from the other members of this collection.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public class ParticleSystemTests
{
    /// <summary>
    /// The fixed seed makes the random directions the same on each run, so the counted ranges in
    /// the cone test cannot pass one time and fail the next.
    /// </summary>
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 7 });

    /// <summary>A system configured before its object wakes, so the play on creation sees the test's settings.</summary>
    private ParticleSystem CreateSystem(Action<ParticleSystem> configure, Transform? parent = null)
    {
        var obj = _runtime.Scenes.ActiveScene.CreateObject("effect", parent);
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        // These values keep a test free of particles it did not ask for: no steady emission, and a
        // fixed lifetime of 600 frames that outlasts the shorter runs. They are set before
        // configure is called, so a test can override each of them.
        system.EmissionRate = 0f;
        system.StartLifetime = new FloatRange(10f, 10f);
        system.MaxParticles = 1000;
        configure(system);
        obj.SetActive(true);
        return system;
    }

    /// <summary>
    /// Nothing dies within these runs, so the count is everything emitted. For example, 45 per
    /// second over 4 frames is 45 * 4 / 60 = 3, and 60 per second gives its first particle on the
    /// very first frame.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(30f, 30, 15)]
    [InlineData(7f, 60, 7)]
    [InlineData(60f, 1, 1)]
    [InlineData(45f, 4, 3)]
    public void Emission_over_time_gives_the_rate_times_the_seconds(float rate, int frames, int expected)
    {
        var system = CreateSystem(s => s.EmissionRate = rate);

        _runtime.Loop.StepFrames(frames);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_on_the_frame_that_reaches_their_time_and_again_each_cycle_of_a_loop()
    {
        var system = CreateSystem(s =>
        {
            s.Duration = 1f;
            s.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });

        // Frame 1 fires the burst at time 0. Frame 30 reaches 0.5 seconds and adds 3, and frame 60
        // reaches the duration of 1 second, where the burst at 0 is due again: 5, 8, 13. The
        // checks on frames 29 and 59 prove that neither comes a frame early.
        _runtime.Loop.Step();
        Assert.Equal(5, system.ParticleCount);
        _runtime.Loop.StepFrames(28);
        Assert.Equal(5, system.ParticleCount);
        _runtime.Loop.Step();
        Assert.Equal(8, system.ParticleCount);
        _runtime.Loop.StepFrames(29);
        Assert.Equal(8, system.ParticleCount);
        _runtime.Loop.Step();
        Assert.Equal(13, system.ParticleCount);
    }

    [Fact]
    public void A_particle_is_gone_on_the_frame_its_lifetime_is_reached()
    {
        var system = CreateSystem(s =>
        {
            s.StartLifetime = new FloatRange(0.5f, 0.5f);
            s.Bursts = [new ParticleBurst(0f, 4)];
        });
        // This frame emits the burst at age 0, so the 29 that follow give an age of 29/60, and the
        // 30th reaches the lifetime and removes all four.
        _runtime.Loop.Step();

        _runtime.Loop.StepFrames(29);
        Assert.Equal(4, system.ParticleCount);
        Assert.Equal(29f / 60f, system.Particles[0].Age, 4);
        _runtime.Loop.Step();
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Colour_size_and_motion_follow_the_age()
    {
        var system = CreateSystem(s =>
        {
            s.StartLifetime = new FloatRange(1f, 1f);
            s.StartSize = new FloatRange(2f, 2f);
            s.EndSizeFactor = 0.5f;
            s.StartColor = new Color(1f, 0f, 0f, 1f);
            s.EndColor = new Color(0f, 0f, 1f, 0f);
            s.StartSpeed = new FloatRange(0f, 0f);
            s.Gravity = new Vector3(0, -10, 0);
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        _runtime.Loop.Step();
        Assert.Equal((2f, new Color(1f, 0f, 0f, 1f)), (system.Particles[0].Size, system.Particles[0].Color));

        // Thirty frames are half of the one-second lifetime. The size factor is then halfway from
        // 1 to 0.5, so 2 * 0.75 = 1.5, each changing colour channel is at 0.5, and gravity has
        // added -10 * 0.5 = -5 to a start speed of zero.
        _runtime.Loop.StepFrames(30);

        var particle = system.Particles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 4);
        Assert.Equal(1.5f, particle.Size, 4);
        Assert.Equal(0.5f, particle.Color.R, 4);
        Assert.Equal(0.5f, particle.Color.B, 4);
        Assert.Equal(0.5f, particle.Color.A, 4);
        Assert.Equal(new Vector3(0, -5, 0), particle.Velocity, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Particles_leave_along_the_objects_up_axis_in_world_or_local_space(bool worldSpace)
    {
        var system = CreateSystem(s =>
        {
            s.SimulateInWorldSpace = worldSpace;
            s.ShapeAngle = 0f;
            s.StartSpeed = new FloatRange(2f, 2f);
            s.Bursts = [new ParticleBurst(0f, 1)];
            s.Transform.LocalPosition = new Vector3(3, 0, 0);
            // A quarter turn about Z points the object's up axis along negative X, and the angle
            // of 0 leaves no spread around it.
            s.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        });
        _runtime.Loop.Step();

        // The emitter moves only after the particle is born. Half a second at speed 2 carries the
        // particle one unit, from x = 3 to x = 2. In world space its height stays 0, while in
        // local space it follows the emitter to 10.
        system.Transform.LocalPosition = new Vector3(3, 10, 0);
        _runtime.Loop.StepFrames(30);

        // One second of flight to the left of the emitter; a local-space particle moved up with it.
        var world = Vector3.Transform(system.Particles[0].Position, system.ParticleToWorld);
        Assert.Equal(new Vector3(2, worldSpace ? 0 : 10, 0), world, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Every_direction_is_used_when_the_cone_is_a_full_turn_and_none_outside_a_narrow_one()
    {
        var narrow = CreateSystem(s =>
        {
            s.ShapeAngle = 10f;
            s.Bursts = [new ParticleBurst(0f, 200)];
        });
        var full = CreateSystem(s =>
        {
            s.ShapeAngle = 180f;
            s.Bursts = [new ParticleBurst(0f, 200)];
        });
        _runtime.Loop.Step();

        // The shape angle is measured from the up axis to the edge of the cone, so a unit
        // direction inside it has a Y of at least cos(10°), about 0.985. The small margin absorbs
        // rounding.
        var cosTen = MathF.Cos(10f * MathF.PI / 180f);
        foreach (var particle in narrow.Particles)
            Assert.True(Vector3.Normalize(particle.Velocity).Y >= cosTen - 1e-4f);
        // Velocities are not normalised here, so this count depends on the default start speed as
        // well as on the directions drawn.
        var downwards = 0;
        foreach (var particle in full.Particles)
            downwards += particle.Velocity.Y < -0.5f ? 1 : 0;
        Assert.InRange(downwards, 40, 100);
    }

    [Fact]
    public void The_store_holds_at_most_MaxParticles()
    {
        var system = CreateSystem(s =>
        {
            s.MaxParticles = 10;
            s.Bursts = [new ParticleBurst(0f, 50)];
        });

        _runtime.Loop.Step();

        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_lets_the_particles_die_then_Stopped_fires_once()
    {
        var system = CreateSystem(s =>
        {
            s.EmissionRate = 60f;
            s.StartLifetime = new FloatRange(0.5f, 0.5f);
        });
        var stops = 0;
        system.Stopped += () => stops++;
        // At 60 per second one particle is born on each frame, the last of them on frame 10. It
        // reaches its 30 frames of life on frame 40, so one is left after 29 more steps and
        // Stopped fires on the step after that.
        _runtime.Loop.StepFrames(10);

        system.Stop();

        Assert.False(system.IsEmitting);
        Assert.False(system.IsPlaying);
        Assert.Equal(10, system.ParticleCount);
        _runtime.Loop.StepFrames(29);
        Assert.Equal((1, 0), (system.ParticleCount, stops));
        _runtime.Loop.Step();
        Assert.Equal((0, 1), (system.ParticleCount, stops));
        _runtime.Loop.StepFrames(120);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_run_that_does_not_loop_stops_emitting_at_its_duration_and_then_stops_by_itself()
    {
        var system = CreateSystem(s =>
        {
            s.Duration = 0.5f;
            s.Looping = false;
            s.EmissionRate = 60f;
            s.StartLifetime = new FloatRange(0.25f, 0.25f);
        });
        var stops = 0;
        system.Stopped += () => stops++;

        // Births fall on frames 1 to 30 and each particle lives 15 frames, so those of frames 16
        // to 30 are still there. Unlike after a call to Stop, IsPlaying stays true until the last
        // one dies on frame 45.
        _runtime.Loop.StepFrames(30);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.Equal(15, system.ParticleCount);

        _runtime.Loop.StepFrames(15);
        Assert.Equal((0, 1, false), (system.ParticleCount, stops, system.IsPlaying));
    }

    [Fact]
    public void A_looping_system_never_stops_by_itself()
    {
        var system = CreateSystem(s =>
        {
            s.Duration = 0.25f;
            s.EmissionRate = 20f;
            s.StartLifetime = new FloatRange(0.1f, 0.1f);
        });
        var stops = 0;
        system.Stopped += () => stops++;

        // Ten seconds are forty cycles of the 0.25 second duration, so reaching the end of a cycle
        // must not count as stopping.
        _runtime.Loop.StepFrames(600);

        Assert.True(system.IsEmitting);
        Assert.True(system.IsAlive());
        Assert.Equal(0, stops);
    }

    [Fact]
    public void Clear_removes_every_particle_at_once_and_emission_goes_on()
    {
        var system = CreateSystem(s => s.EmissionRate = 60f);
        _runtime.Loop.StepFrames(20);

        system.Clear();

        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.Particles.IsEmpty);
        // Clear leaves the emission running, so the next frame adds its one particle as usual.
        _runtime.Loop.Step();
        Assert.Equal(1, system.ParticleCount);
    }

    [Fact]
    public void Play_starts_again_from_time_zero_with_the_bursts_due_again()
    {
        var system = CreateSystem(s =>
        {
            s.Duration = 1f;
            s.Looping = false;
            s.Bursts = [new ParticleBurst(0f, 2), new ParticleBurst(0.5f, 3)];
        });
        // The run ends at frame 60, but its five particles live for 10 seconds and are still
        // present at frame 90.
        _runtime.Loop.StepFrames(90);
        Assert.Equal((5, false), (system.ParticleCount, system.IsEmitting));

        // Play keeps the particles already there: 5 plus the first burst of 2 gives 7, and frame
        // 30 of the new run adds 3 more.
        system.Play();
        _runtime.Loop.Step();

        Assert.Equal((7, true), (system.ParticleCount, system.IsEmitting));
        _runtime.Loop.StepFrames(29);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Child_systems_play_stop_and_clear_with_the_parent_and_hold_back_its_Stopped()
    {
        var parent = CreateSystem(s =>
        {
            s.PlayOnCreation = false;
            s.EmissionRate = 60f;
            s.StartLifetime = new FloatRange(0.1f, 0.1f);
        });
        var child = CreateSystem(
            s =>
            {
                // With play on creation the child would already be playing, and the check after
                // Play(withChildren: false) would say nothing.
                s.PlayOnCreation = false;
                s.EmissionRate = 60f;
                s.StartLifetime = new FloatRange(1f, 1f);
            },
            _runtime.Scenes.ActiveScene.CreateObject("holder", parent.Transform).Transform);
        var stops = 0;
        parent.Stopped += () => stops++;

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        _runtime.Loop.StepFrames(10);
        Assert.True(child.ParticleCount > 0);

        parent.Stop();
        Assert.False(child.IsEmitting);
        // The parent's particles last 6 frames and the child's 60, so after 30 frames only the
        // child still has some. They keep the parent alive and delay its Stopped until Clear
        // empties both.
        _runtime.Loop.StepFrames(30);
        Assert.Equal((0, 0), (parent.ParticleCount, stops));
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));

        parent.Clear();
        _runtime.Loop.Step();
        Assert.Equal((0, 1), (child.ParticleCount, stops));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_system_that_is_not_active_and_enabled_does_not_simulate(bool deactivateObject)
    {
        var system = CreateSystem(s => s.EmissionRate = 60f);
        _runtime.Loop.StepFrames(5);
        // The age is compared as well as the count, since particles that merely stopped being
        // emitted would still grow older.
        var age = system.Particles[0].Age;

        if (deactivateObject)
            system.SceneObject.SetActive(false);
        else
            system.Enabled = false;
        _runtime.Loop.StepFrames(30);

        Assert.Equal((5, age), (system.ParticleCount, system.Particles[0].Age));
    }

    [Fact]
    public void Play_on_creation_plays_at_the_first_enable_only()
    {
        var idle = CreateSystem(s =>
        {
            s.PlayOnCreation = false;
            s.EmissionRate = 60f;
        });
        var playing = CreateSystem(s => s.EmissionRate = 60f);
        _runtime.Loop.Step();
        Assert.Equal((0, false), (idle.ParticleCount, idle.IsPlaying));
        Assert.Equal((1, true), (playing.ParticleCount, playing.IsPlaying));

        playing.Stop();
        playing.SceneObject.SetActive(false);
        // This second enable must not restart a system that was stopped on purpose.
        playing.SceneObject.SetActive(true);

        Assert.False(playing.IsPlaying);
    }

    [Fact]
    public void Runs_with_the_same_seed_repeat_exactly()
    {
        static Vector3[] Run()
        {
            // Each run builds its own runtime, so the random sequence starts over from the seed.
            var runtime = new Runtime(new RuntimeOptions { RandomSeed = 42 });
            var system = runtime.CreateObject("effect").AddComponent<ParticleSystem>();
            system.ShapeAngle = 60f;
            system.ShapeRadius = 0.5f;
            system.StartSpeed = new FloatRange(1f, 3f);
            runtime.Loop.StepFrames(60);
            var positions = new Vector3[system.ParticleCount];
            for (var i = 0; i < positions.Length; i++)
                positions[i] = system.Particles[i].Position;
            return positions;
        }

        var first = Run();

        // Two empty arrays would also be equal, so the count proves that there are positions to
        // compare.
        Assert.Equal(10, first.Length);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_steady_emitting_system_allocates_nothing_per_frame()
    {
        CreateSystem(s =>
        {
            s.EmissionRate = 120f;
            s.StartLifetime = new FloatRange(0.5f, 1f);
            s.Bursts = [new ParticleBurst(0.2f, 10)];
            s.Duration = 1f;
        });
        // Two full cycles, bursts included, run before measuring, so that one-time allocations of
        // the first frames are not counted.
        _runtime.Loop.StepFrames(120);

        // The counter covers the calling thread alone, so other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _runtime.Loop.StepFrames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
