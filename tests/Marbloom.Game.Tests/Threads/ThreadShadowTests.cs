/*
 * Checks that enabling a ThreadShadow slides the middle point of both its threads 0.1 left and
 * turns its two holes upright. The constructor builds the threads and holes around a shadow object
 * that stays inactive, so a test decides when enabling happens. The tests then step frames and
 * compare the points, read afresh through Middles, with the authored places.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Threads;

namespace Marbloom.Game.Tests.Threads;

public sealed class ThreadShadowTests
{
    private static readonly Vector3 _leftMiddle = new(-0.7f, -1.2f, 0f);
    private static readonly Vector3 _rightMiddle = new(0.9f, -1.1f, 0.5f);
    private static readonly Vector3 _shift = new(0.1f, 0f, 0f);

    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 17 });
    private readonly SceneObject _obj;
    private readonly ThreadShadow _shadow;

    public ThreadShadowTests()
    {
        var scene = _runtime.Scenes.ActiveScene;
        var leftThread = ThreadShapes.AddThread(scene.CreateObject("left thread"), _leftMiddle, Vector3.Zero, Vector3.Zero);
        // A mirrored thread still shifts along its own x.
        var rightObject = scene.CreateObject("right thread");
        rightObject.Transform.LocalScale = new Vector3(-1, 1, 1);
        var rightThread = ThreadShapes.AddThread(rightObject, _rightMiddle, Vector3.Zero, Vector3.Zero);

        _obj = _runtime.CreateObject("shadow");
        // The object is switched off before the component is added, so the first enable comes only
        // after the threads and holes are assigned.
        _obj.SetActive(false);
        _shadow = _obj.AddComponent<ThreadShadow>();
        _shadow.ThreadLeft = leftThread;
        _shadow.ThreadRight = rightThread;
        _shadow.HoleLeft = scene.CreateObject("left hole").Transform;
        _shadow.HoleRight = scene.CreateObject("right hole").Transform;
    }

    private (Vector3 Left, Vector3 Right) Middles => (_shadow.ThreadLeft.GetPosition(1), _shadow.ThreadRight.GetPosition(1));

    [Fact]
    public void Both_middles_slide_a_tenth_left_in_a_fifth_of_a_second()
    {
        _obj.SetActive(true);

        // Twelve frames make the fifth of a second, so after six the points are halfway, 0.05 of
        // the 0.1 shift.
        _runtime.Loop.StepFrames(6);
        var (left, right) = Middles;
        Assert.Equal(_leftMiddle.X - 0.05f, left.X, 4);
        Assert.Equal(_rightMiddle.X - 0.05f, right.X, 4);
        _runtime.Loop.StepFrames(6);
        Assert.Equal((_leftMiddle - _shift, _rightMiddle - _shift), Middles);
        Assert.Equal(0, _runtime.Tweens.CountOf(_shadow.Transform));
    }

    [Fact]
    public void Two_quick_enables_end_a_tenth_left_of_the_authored_places_not_two_tenths()
    {
        _obj.SetActive(true);
        // Five of the twelve frames leave the points about 0.04 left. A second slide begun from
        // there would end near 0.14, so enabling has to restore the authored places first.
        _runtime.Loop.StepFrames(5);
        _obj.SetActive(false);
        _obj.SetActive(true);

        Assert.Equal((_leftMiddle, _rightMiddle), Middles);
        // Counted after the second enable, so tweens left running from the first would show up
        // here.
        Assert.Equal(2, _runtime.Tweens.CountOf(_shadow.Transform));
        _runtime.Loop.StepFrames(30);
        Assert.Equal((_leftMiddle - _shift, _rightMiddle - _shift), Middles);
    }

    [Fact]
    public void Rotated_holes_are_upright_again_right_after_each_enable()
    {
        var parent = _runtime.CreateObject("tilted").Transform;
        parent.EulerAngles = new Vector3(0, 0, 40);
        // Under a parent tilted 40 degrees, the hole's local 10 makes 50 in the world. Clearing
        // only the local angle would leave 40.
        _shadow.HoleRight.SetParent(parent);
        _obj.SetActive(true);

        for (var enable = 0; enable < 2; enable++)
        {
            _shadow.HoleLeft.EulerAngles = new Vector3(0, 0, 75);
            _shadow.HoleRight.LocalEulerAngles = new Vector3(0, 0, 10);

            _obj.SetActive(false);
            _obj.SetActive(true);

            Assert.Equal(Quaternion.Identity, _shadow.HoleLeft.Rotation);
            Assert.True(Quaternion.Dot(Quaternion.Identity, _shadow.HoleRight.Rotation) > 0.99999f, $"{_shadow.HoleRight.EulerAngles}");
        }
    }
}
