/*
 * Checks the animation that pulls a thread's middle point and its two tangents from their authored
 * rest shape to zero. It starts on each enable and on RunAnimation, runs as two tweens targeting
 * the component and lasts a random time. The constructor leaves an active object whose first run
 * has already begun, so a test begins in the middle of that run and needs no start call. Most
 * checks read the point and both handles together through MiddlePoint.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Threads;

namespace Marbloom.Game.Tests.Threads;

public sealed class ButtonThreadTests
{
    private static readonly Vector3 _middle = new(0.4f, -1.5f, 0f);
    private static readonly Vector3 _left = new(0.3f, 0.2f, 0.1f);
    private static readonly Vector3 _right = new(-0.6f, 0.25f, 0f);

    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 13 });
    private readonly SceneObject _obj;
    private readonly SpriteShape _shape;
    private readonly ButtonThread _thread;

    public ButtonThreadTests()
    {
        _obj = _runtime.CreateObject("button thread");
        // The shape must be there before the component is added, as the object is active and the
        // animation starts on it at once.
        _shape = ThreadShapes.AddThread(_obj, _middle, _left, _right);
        _thread = _obj.AddComponent<ButtonThread>();
    }

    private (Vector3 Position, Vector3 Left, Vector3 Right) MiddlePoint => (_shape.GetPosition(1), _shape.GetLeftTangent(1), _shape.GetRightTangent(1));

    /// <summary>Steps until both tweens of the run are over and returns how many frames that took.</summary>
    private int RunToEnd()
    {
        var frames = 0;
        // Counts by target, so the fixture's other tweens would not hold it up; 120 frames is well
        // beyond the longest run of 42 and stops a run that does not end.
        while (_runtime.Tweens.CountOf(_thread) > 0 && frames < 120)
        {
            _runtime.Loop.Step();
            frames++;
        }

        return frames;
    }

    [Fact]
    public void The_middle_overshoots_into_the_origin_while_mirrored_horizontal_handles_shrink_to_nothing()
    {
        _runtime.Loop.Step();
        var (position, left, right) = MiddlePoint;
        // In-out back first moves away from the end.
        Assert.True(position.Length() > _middle.Length(), $"{position} should lie beyond {_middle}");
        // The rest handles have heights of 0.2 and 0.25, yet one frame in they are flat: the right
        // one keeps its own X, still close to -0.6, and the left one is its mirror image.
        Assert.Equal((0f, 0f), (right.Y, right.Z));
        Assert.InRange(right.X, _right.X, -0.5f);
        Assert.Equal(new Vector3(-right.X, 0, 0), left);

        // The 1 is the frame stepped at the top of the test. The range of 18 to 42 frames stands
        // for 0.3 to 0.7 seconds.
        var frames = 1 + RunToEnd();

        Assert.InRange(frames, 18, 42);
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.Zero), MiddlePoint);
    }

    [Fact]
    public void Restarting_halfway_jumps_back_to_the_rest_shape_and_replaces_the_running_tweens()
    {
        // Ten frames are fewer than the shortest run of 18, so both tweens are still going when
        // the restart comes.
        _runtime.Loop.StepFrames(10);
        Assert.NotEqual(_middle, _shape.GetPosition(1));

        _thread.RunAnimation();

        Assert.Equal((_middle, _left, _right), MiddlePoint);
        // Two tweens, not four: the earlier pair has to go, or it would keep writing to the same
        // point as the new one.
        Assert.Equal(2, _runtime.Tweens.CountOf(_thread));
        RunToEnd();
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.Zero), MiddlePoint);
    }

    [Fact]
    public void Each_enable_starts_from_the_authored_shape_and_runs_last_different_times()
    {
        // The first duration is that of the run begun in the constructor. Each run ends with the
        // point and handles at zero, so the rest shape seen after re-enabling must have been put
        // back by the enable.
        var durations = new List<int> { RunToEnd() };
        for (var run = 0; run < 3; run++)
        {
            _obj.SetActive(false);
            _obj.SetActive(true);
            Assert.Equal((_middle, _left, _right), MiddlePoint);
            durations.Add(RunToEnd());
        }

        Assert.All(durations, frames => Assert.InRange(frames, 18, 42));
        Assert.True(durations.Distinct().Count() > 1, string.Join(", ", durations));
    }

    [Fact]
    public void The_load_hangs_on_the_middle_point_from_the_enable_through_the_overshoot_and_each_restart()
    {
        var obj = _runtime.CreateObject("hanger");
        obj.SetActive(false);
        var shape = ThreadShapes.AddThread(obj, _middle, _left, _right);
        var load = _runtime.CreateObject("load");
        load.Transform.SetParent(obj.Transform, keepWorldPlacement: false);
        var thread = obj.AddComponent<ButtonThread>();
        thread.Load = load.Transform;

        // The load is assigned while the object is inactive, so the enable itself can place it,
        // which is checked before any frame is stepped.
        obj.SetActive(true);

        Assert.Equal(_middle, load.Transform.LocalPosition);
        // The restart before step 13 falls within the first run, and at most 42 further frames end
        // the new one by frame 54, so 70 frames leave the load at rest on the origin.
        for (var frame = 0; frame < 70; frame++)
        {
            if (frame == 12)
                thread.RunAnimation();
            _runtime.Loop.Step();
            Assert.Equal(shape.GetPosition(1), load.Transform.LocalPosition);
        }
        Assert.Equal(Vector3.Zero, load.Transform.LocalPosition);
    }
}
