/*
 * Checks SpriteShape as a chain of cubic Bezier segments between control points. Points and
 * tangents are stored in local space and tangents are relative to their point; EvaluateLocal works
 * in that space, while Sample writes world positions into a buffer the caller sizes with
 * SampleCount. The tests cover the curve's form, access by index, the buffer rule, sampling
 * without allocation, and that copies do not share points. Most of them start from the thread that
 * CreateThread builds.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection(AllocationMeasurements.NAME)]
public class SpriteShapeTests
{
    private const int STEPS = SpriteShape.STEPS_PER_SEGMENT;
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 1 });

    /// <summary>A sagging thread: three points whose middle tangents mirror each other, so the joint is smooth.</summary>
    private SpriteShape CreateThread()
    {
        var shape = _runtime.CreateObject("thread").AddComponent<SpriteShape>();
        shape.Points.Add(new SplineControlPoint(new Vector3(-2, 0, 0), Vector3.Zero, new Vector3(0.5f, -0.5f, 0)));
        // Left and right tangents are exact opposites here. Unequal directions would put a visible
        // corner at the joint and break the continuity test.
        shape.Points.Add(new SplineControlPoint(new Vector3(0, -1, 0), new Vector3(-0.8f, 0, 0), new Vector3(0.8f, 0, 0)));
        shape.Points.Add(new SplineControlPoint(new Vector3(2, 0, 0), new Vector3(-0.5f, -0.5f, 0), Vector3.Zero));
        return shape;
    }

    [Fact]
    public void Samples_start_and_end_exactly_on_the_end_points_and_pass_through_every_control_point_in_world_space()
    {
        var shape = CreateThread();
        shape.Transform.LocalPosition = new Vector3(10, 20, 0);
        shape.Transform.LocalScale = new Vector3(2, 2, 1);
        var samples = new Vector3[shape.SampleCount];

        var written = shape.Sample(samples);

        // Neighbouring segments share their joint, so n points give (n - 1) * STEPS + 1 samples;
        // here n is 3.
        Assert.Equal((2 * STEPS) + 1, written);
        // Local (-2, 0) scaled by 2 and moved by (10, 20) is (6, 20). No tolerance is given: end
        // points and joints must be hit exactly.
        Assert.Equal(new Vector3(6, 20, 0), samples[0]);
        // Index STEPS is the end of the first segment and the start of the second: (0, -1) becomes
        // (10, 18).
        Assert.Equal(new Vector3(10, 18, 0), samples[STEPS]);
        Assert.Equal(new Vector3(14, 20, 0), samples[^1]);
    }

    [Fact]
    public void The_curve_is_continuous_and_keeps_its_direction_across_a_joint_with_mirrored_tangents()
    {
        var shape = CreateThread();
        var samples = new Vector3[shape.SampleCount];
        shape.Sample(samples);

        var longestStep = 0f;
        // Finds the longest gap between neighbouring samples. A jump at the joint or too few steps
        // would show up as a large one.
        for (var i = 1; i < samples.Length; i++)
            longestStep = MathF.Max(longestStep, Vector3.Distance(samples[i - 1], samples[i]));
        Assert.True(longestStep < 0.15f, $"a step of {longestStep} units shows as a corner");

        // Approximates the direction just before and just after the joint with tiny parameter
        // steps. A dot product near 1 means the two unit vectors point the same way.
        var before = Vector3.Normalize(shape.EvaluateLocal(0, 1f) - shape.EvaluateLocal(0, 0.999f));
        var after = Vector3.Normalize(shape.EvaluateLocal(1, 0.001f) - shape.EvaluateLocal(1, 0f));
        Assert.True(Vector3.Dot(before, after) > 0.99999f, $"the joint turns from {before} to {after}");
        Assert.Equal(shape.EvaluateLocal(0, 1f), shape.EvaluateLocal(1, 0f));
    }

    /// <summary>
    /// At t = 0.5 a cubic Bezier is (P0 + 3 C1 + 3 C2 + P3) / 8, with each handle added to its own
    /// point. Row two gives y = (3 + 3) / 8 = 0.75; row three has both handles at x = 1 and gives
    /// (3 + 3 + 1) / 8 = 0.875. Opposite handles of 2 and -2 cancel out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0.5f, 0.75f)]
    [InlineData(1f, 0f, 0f, 0f, 0.875f, 0f)]
    [InlineData(0f, 2f, 0f, -2f, 0.5f, 0f)]
    public void Tangent_handles_pull_the_middle_of_a_segment(float rightX, float rightY, float leftX, float leftY, float middleX, float middleY)
    {
        var shape = _runtime.CreateObject("segment").AddComponent<SpriteShape>();
        shape.Points.Add(new SplineControlPoint(Vector3.Zero, Vector3.Zero, new Vector3(rightX, rightY, 0)));
        shape.Points.Add(new SplineControlPoint(Vector3.UnitX, new Vector3(leftX, leftY, 0), Vector3.Zero));
        var samples = new Vector3[shape.SampleCount];

        shape.Sample(samples);

        // The sample at STEPS / 2 lies at t = 0.5 as long as STEPS is even.
        Assert.Equal(new Vector3(middleX, middleY, 0), samples[STEPS / 2], new Vector3Comparer(1e-5f));
        Assert.Equal(shape.EvaluateLocal(0, 0.5f), samples[STEPS / 2]);
    }

    [Fact]
    public void Points_are_set_and_read_by_index_and_change_the_samples()
    {
        var shape = CreateThread();

        shape.SetPosition(1, new Vector3(0, 0.2f, 0));
        shape.SetLeftTangent(1, new Vector3(-0.3f, 0, 0));
        shape.SetRightTangent(1, new Vector3(0.3f, 0, 0));

        Assert.Equal(3, shape.PointCount);
        Assert.Equal(new Vector3(0, 0.2f, 0), shape.GetPosition(1));
        Assert.Equal(new Vector3(-0.3f, 0, 0), shape.GetLeftTangent(1));
        Assert.Equal(new Vector3(0.3f, 0, 0), shape.GetRightTangent(1));
        // The neighbouring point must be untouched by the edits to point 1.
        Assert.Equal(new Vector3(2, 0, 0), shape.GetPosition(2));
        var samples = new Vector3[shape.SampleCount];
        shape.Sample(samples);
        Assert.Equal(new Vector3(0, 0.2f, 0), samples[STEPS]);
    }

    [Theory]
    [InlineData("GetPosition")]
    [InlineData("GetLeftTangent")]
    [InlineData("GetRightTangent")]
    [InlineData("SetPosition")]
    [InlineData("SetLeftTangent")]
    [InlineData("SetRightTangent")]
    public void An_index_outside_the_points_throws(string accessor)
    {
        var shape = CreateThread();
        // The theory passes names because a delegate cannot be an attribute argument. The last arm
        // takes whatever is left, so a new accessor needs its own arm or it would test
        // SetRightTangent again.
        Action<int> access = accessor switch
        {
            "GetPosition" => i => shape.GetPosition(i),
            "GetLeftTangent" => i => shape.GetLeftTangent(i),
            "GetRightTangent" => i => shape.GetRightTangent(i),
            "SetPosition" => i => shape.SetPosition(i, Vector3.One),
            "SetLeftTangent" => i => shape.SetLeftTangent(i, Vector3.One),
            _ => i => shape.SetRightTangent(i, Vector3.One),
        };

        Assert.Throws<ArgumentOutOfRangeException>(() => access(-1));
        // With three points the valid indexes are 0 to 2, so 3 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => access(3));
    }

    [Fact]
    public void A_buffer_too_small_for_the_samples_is_refused()
    {
        var shape = CreateThread();

        // One element short is enough to be refused; the samples are not cut to fit.
        Assert.Throws<ArgumentException>(() => shape.Sample(new Vector3[shape.SampleCount - 1]));
    }

    [Fact]
    public void Sampling_into_a_reused_buffer_allocates_nothing()
    {
        var shape = CreateThread();
        var samples = new Vector3[shape.SampleCount];
        // A first call outside the measurement, so that one-time allocations it may cause are not
        // counted.
        shape.Sample(samples);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Moves the middle point so that each round samples a different curve; the setter is
            // held to zero allocations too.
            shape.SetPosition(1, new Vector3(0, i * 0.01f, 0));
            shape.Sample(samples);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Pooled threads are copies of one template; each animates its own middle point.
    [Fact]
    public void A_copy_of_a_shape_owns_its_points()
    {
        var template = _runtime.Scenes.Templates.Create("thread", null, withRectTransform: false, active: true);
        var shape = template.AddComponent<SpriteShape>();
        shape.Points.Add(new SplineControlPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero));
        shape.Points.Add(new SplineControlPoint(Vector3.One, Vector3.Zero, Vector3.Zero));

        // Instantiate takes the component and returns its counterpart on the copied object, so the
        // copy can be edited directly.
        var copy = _runtime.Instantiate(shape);
        copy.SetPosition(1, new Vector3(5, 5, 5));

        // Had the copy shared the list of points, the template would now read (5, 5, 5) as well.
        Assert.Equal(Vector3.One, shape.GetPosition(1));
    }
}
