/*
 * Checks the easing curves in three ways: as single values, through a running tween, and eight
 * values at a time in a vector. The Curve table feeds the first two, so a wrong formula fails
 * both, while a tween that passes the wrong share of its time fails only the second. The vector
 * test needs no table, because it takes the single-value curve as its reference.
 */
using System.Runtime.Intrinsics;
using Marbloom.Engine.Tweens;

namespace Marbloom.Engine.Tests.Tweens;

public class EasingTests
{
    private const float TOLERANCE = 1e-5f;

    // Expected values from the standard formulas with s = 1.70158 (in-out back: s * 1.525), worked out in double precision.
    public static TheoryData<Ease, float, float> Curve => new()
    {
        { Ease.Linear, 0f, 0f }, { Ease.Linear, 0.25f, 0.25f }, { Ease.Linear, 0.5f, 0.5f }, { Ease.Linear, 1f, 1f },
        { Ease.InQuad, 0f, 0f }, { Ease.InQuad, 0.25f, 0.0625f }, { Ease.InQuad, 0.5f, 0.25f }, { Ease.InQuad, 1f, 1f },
        { Ease.OutQuad, 0f, 0f }, { Ease.OutQuad, 0.25f, 0.4375f }, { Ease.OutQuad, 0.5f, 0.75f }, { Ease.OutQuad, 1f, 1f },
        { Ease.InOutQuad, 0f, 0f }, { Ease.InOutQuad, 0.25f, 0.125f }, { Ease.InOutQuad, 0.5f, 0.5f }, { Ease.InOutQuad, 1f, 1f },
        { Ease.InBack, 0f, 0f }, { Ease.InBack, 0.25f, -0.0641365625f }, { Ease.InBack, 0.5f, -0.0876975f }, { Ease.InBack, 1f, 1f },
        { Ease.OutBack, 0f, 0f }, { Ease.OutBack, 0.25f, 0.8174096875f }, { Ease.OutBack, 0.5f, 1.0876975f }, { Ease.OutBack, 1f, 1f },
        { Ease.InOutBack, 0f, 0f }, { Ease.InOutBack, 0.25f, -0.09968184375f }, { Ease.InOutBack, 0.5f, 0.5f }, { Ease.InOutBack, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Curve))]
    public void Each_ease_follows_its_standard_curve(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), TOLERANCE);

    [Theory]
    [MemberData(nameof(Curve))]
    public void A_tween_applies_its_ease_to_the_share_of_its_duration_gone_by(Ease ease, float t, float expected)
    {
        var runtime = new Runtime();
        var value = 10f;
        // The start is read as 10 and 30 is the end itself, not a distance. In-back at half time
        // thus gives 10 + 20 * -0.0876975, or about 8.246.
        runtime.Tweens.To(() => value, v => value = v, 30f, 1f).SetEase(ease);

        // The shares in the table fall on whole frames of the one-second tween: 0.25 is frame 15.
        // A share of 0 steps no frame.
        runtime.Loop.StepFrames((int)(t * 60));

        // Before its first frame the tween has set nothing: the value is the start.
        Assert.Equal(10f + (20f * expected), value, 1e-4f);
    }

    [Fact]
    public void In_out_back_first_dips_below_the_start_and_overshoots_the_end_before_settling()
    {
        var runtime = new Runtime();
        var value = 0f;
        var seen = new List<float>();
        // The callback runs after the value is set, so the list holds one value per frame and
        // index i belongs to frame i + 1.
        runtime.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.InOutBack).OnUpdate(() => seen.Add(value));

        runtime.Loop.StepFrames(30);

        Assert.Equal(30, seen.Count);
        var lowest = seen.IndexOf(seen.Min());
        var highest = seen.IndexOf(seen.Max());
        Assert.True(seen[lowest] < -0.05f, $"lowest {seen[lowest]}");
        Assert.True(seen[highest] > 1.05f, $"highest {seen[highest]}");
        // Half time is frame 15, at index 14, so the dip has to lie in the first half and the
        // overshoot in the second.
        Assert.True(lowest < 15 && highest > 15, $"dip at frame {lowest + 1}, overshoot at frame {highest + 1}");
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Each_ease_worked_out_eight_at_a_time_equals_the_single_curve_to_the_bit()
    {
        // A grid over 0..1 and the values around the turn of the in-out curves, where the two halves meet.
        var ts = Enumerable.Range(0, 1024).Select(i => i / 1024f)
            .Concat([0.5f, MathF.BitDecrement(0.5f), MathF.BitIncrement(0.5f), MathF.BitDecrement(1f), 1f, 1e-30f, 0.3f, 0.7f])
            .ToArray();
        // The grid and the eight extra values make 1032, or 129 full vectors, so the loop leaves
        // no value over. Changing the number of extras would leave the last ones untested unless
        // it stays a multiple of eight.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            for (var i = 0; i + 8 <= ts.Length; i += 8)
            {
                var lanes = Easing.Evaluate(ease, Vector256.Create(ts.AsSpan(i, 8)));
                for (var lane = 0; lane < 8; lane++)
                {
                    var t = ts[i + lane];
                    // Comparing bits is stricter than comparing floats, since it also tells 0 from
                    // -0.
                    Assert.True(
                        BitConverter.SingleToInt32Bits(Easing.Evaluate(ease, t)) == BitConverter.SingleToInt32Bits(lanes[lane]),
                        $"{ease} at {t}: {Easing.Evaluate(ease, t)} alone, {lanes[lane]} in a vector");
                }
            }
        }
    }
}
