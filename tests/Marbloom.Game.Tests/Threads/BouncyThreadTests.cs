/*
 * Checks the two motions of a pooled thread: its shape's middle point is lifted and then bounces,
 * while the whole object falls ten units. The constructor builds a pool of two copies, and SpawnAt
 * puts one in the world and starts it through SpawnedLate, without which a copy stands still. The
 * tests then step frames at 60 a second and compare positions with values worked out from the
 * timing. Parking must halt both motions, and the shape keeps the pose it had when the copy is
 * used again.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Pooling;
using Marbloom.Game.Threads;

namespace Marbloom.Game.Tests.Threads;

public sealed class BouncyThreadTests
{
    private const string POOL = "threads";

    /// <summary>
    /// Differs from the lift's target (0, 0.2, 0) on each axis, so a lift that left one of them out
    /// would show.
    /// </summary>
    private static readonly Vector3 _authoredMiddle = new(0.5f, -1f, 0.25f);

    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 21 });
    private readonly PoolManager _manager;

    public BouncyThreadTests()
    {
        // Inside an inactive library the template never runs, while its copies are active as authored templates' are.
        var library = _runtime.CreateObject("library");
        library.SetActive(false);
        var template = _runtime.Scenes.ActiveScene.CreateObject("thread", library.Transform);
        ThreadShapes.AddThread(template, _authoredMiddle, new Vector3(-0.3f, 0.1f, 0), new Vector3(0.3f, 0.1f, 0));
        var thread = template.AddComponent<BouncyThread>();
        (thread.ParticlePoolName, thread.ParticleStartupPoolCount, thread.ParticleMinPoolCount, thread.ParticlePoolStep) = (POOL, 2, 1, 1);

        // Activation comes last, since the manager fills its pool from the templates listed at
        // that moment.
        var managerObject = _runtime.CreateObject("pools");
        managerObject.SetActive(false);
        _manager = managerObject.AddComponent<PoolManager>();
        _manager.Templates.Add(template);
        managerObject.SetActive(true);
    }

    /// <summary>What the spawn action does: take a copy, place it in the world, then let it start.</summary>
    private SceneObject SpawnAt(Vector3 position)
    {
        var obj = _manager.Spawn(POOL, null);
        // The position has to be set before SpawnedLate, because the fall takes its start, and so
        // its end ten units lower, from where the object is then.
        obj.Transform.Position = position;
        obj.GetRequiredComponent<BouncyThread>().SpawnedLate();
        return obj;
    }

    private static Vector3 Middle(SceneObject obj) => obj.GetRequiredComponent<SpriteShape>().GetPosition(1);

    /// <summary>
    /// Values in mid-tween carry rounding error and need this tolerance; the ends of a tween are
    /// compared exactly elsewhere, as it lands on its end value.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Spawned_without_the_spawn_action_it_neither_falls_nor_bounces()
    {
        var obj = _manager.Spawn(POOL, null);
        obj.Transform.Position = new Vector3(1, 2, 0);

        _runtime.Loop.StepFrames(120);

        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
        Assert.Equal(_authoredMiddle, Middle(obj));
    }

    [Fact]
    public void The_middle_is_lifted_in_half_a_second_then_bounces_a_second_per_leg_without_end()
    {
        var obj = SpawnAt(new Vector3(0, 4, 0));

        // Half of the 30-frame lift: from (0.5, -1, 0.25) towards (0, 0.2, 0) the middle is at
        // (0.25, -0.4, 0.125).
        _runtime.Loop.StepFrames(15);
        AssertNear(Vector3.Lerp(_authoredMiddle, new Vector3(0, 0.2f, 0), 0.5f), Middle(obj));
        _runtime.Loop.StepFrames(15);
        Assert.Equal(new Vector3(0, 0.2f, 0), Middle(obj));
        _runtime.Loop.StepFrames(60);
        Assert.Equal(new Vector3(0, -0.2f, 0), Middle(obj));
        _runtime.Loop.StepFrames(30);
        AssertNear(Vector3.Zero, Middle(obj));
        // Thirty frames finish the leg back up to 0.2, and eight more legs of 60 frames are four
        // full cycles, so the middle must be at the top again.
        _runtime.Loop.StepFrames(30 + (60 * 8));
        Assert.Equal(new Vector3(0, 0.2f, 0), Middle(obj));
    }

    [Fact]
    public void The_fall_speeds_up_and_ends_exactly_ten_units_lower_after_one_to_two_seconds_differing_per_spawn()
    {
        var durations = new List<int>();
        foreach (var start in new[] { new Vector3(3, 5, 1), new Vector3(-1, 0.5f, 0) })
        {
            var obj = SpawnAt(start);
            var fallen = new List<float>();
            // The limit of 200 frames keeps a fall that misses its end from looping forever; the
            // range check after the loop then reports it.
            while (obj.Transform.Position != start - new Vector3(0, 10, 0) && fallen.Count < 200)
            {
                _runtime.Loop.Step();
                fallen.Add(start.Y - obj.Transform.Position.Y);
            }

            Assert.InRange(fallen.Count, 60, 120);
            // A quadratic ease-in has fallen a quarter as far at half the time.
            Assert.Equal(0.25f, fallen[19] / fallen[39], 3);
            Assert.Equal((start.X, start.Z), (obj.Transform.Position.X, obj.Transform.Position.Z));
            durations.Add(fallen.Count);
            // Half a second more shows that the fall has really ended and does not repeat or
            // drift.
            _runtime.Loop.StepFrames(30);
            Assert.Equal(start - new Vector3(0, 10, 0), obj.Transform.Position);
        }

        // The durations are random, but the runtime's fixed seed makes the two drawn here the same
        // on each run.
        Assert.NotEqual(durations[0], durations[1]);
    }

    [Fact]
    public void Parked_during_the_lift_it_never_bounces_and_the_next_lift_starts_where_it_stood()
    {
        var obj = SpawnAt(new Vector3(0, 4, 0));
        _runtime.Loop.StepFrames(15);
        var stoppedAt = Middle(obj);
        var fallenTo = obj.Transform.Position;

        _manager.Unspawn(obj);
        _runtime.Loop.StepFrames(120);

        Assert.Equal(stoppedAt, Middle(obj));
        Assert.Equal(0, _runtime.Tweens.CountOf(obj.Transform));
        Assert.NotEqual(new Vector3(0, 4, 0), fallenTo);

        // The pool started with two copies and the parked one is handed out after the one still
        // waiting, so this spawn uses up the other copy and the next returns the same object.
        _manager.Spawn(POOL, null);
        var again = SpawnAt(Vector3.Zero);
        Assert.Same(obj, again);
        // One frame short of the lift's end: a shorter way to go does not shorten the lift, which
        // still takes 30 frames from the pose left by parking.
        _runtime.Loop.StepFrames(29);
        Assert.NotEqual(new Vector3(0, 0.2f, 0), Middle(obj));
        AssertNear(Vector3.Lerp(stoppedAt, new Vector3(0, 0.2f, 0), 29f / 30f), Middle(obj));
        _runtime.Loop.Step();
        Assert.Equal(new Vector3(0, 0.2f, 0), Middle(obj));
    }

    [Fact]
    public void Parking_while_bouncing_stops_the_bounce_and_the_fall_where_they_stand()
    {
        var obj = SpawnAt(new Vector3(0, 4, 0));
        // After the 30-frame lift, 45 of the leg's 60 frames take the middle three quarters of the
        // way from 0.2 to -0.2: 0.2 - 0.75 * 0.4 = -0.1.
        _runtime.Loop.StepFrames(30 + 45);
        AssertNear(new Vector3(0, -0.1f, 0), Middle(obj));

        _manager.Unspawn(obj);
        var parkedAt = Middle(obj);
        _runtime.Loop.StepFrames(60);

        Assert.Equal(parkedAt, Middle(obj));
        // Parking puts the object at its parent's origin, and a fall still running would move it
        // away from there during the 60 frames.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(0, _runtime.Tweens.CountOf(obj.Transform));
    }
}
