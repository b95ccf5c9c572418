/*
 * Builds stroke meshes from point lists and inspects the returned vertices. The turn test lays a
 * grid of probes over a three-point line and compares two independent answers: Nearest measures
 * the distance to the line, and Covered asks whether a mesh triangle holds the probe. The other
 * tests check vertex counts, dropped points and alpha. Points go in through Add, and a style is
 * set before any build that must yield vertices.
 */
using System.Numerics;
using Marbloom.Desktop.Drawing;
using Raylib_cs;

namespace Marbloom.Desktop.Tests;

/// <summary>The geometry of strokes, checked on the quads they would draw, without a window.</summary>
public sealed class StrokeTests
{
    private const float MITER_LIMIT = 1.5f;

    [Theory]
    [InlineData(20f, 12f, 200f)]
    [InlineData(90f, 12f, 200f)]
    [InlineData(110f, 12f, 200f)]
    [InlineData(160f, 12f, 200f)]
    [InlineData(179f, 12f, 200f)]
    [InlineData(180f, 12f, 200f)]
    [InlineData(-135f, 3f, 200f)]
    [InlineData(150f, 12f, 5f)]
    [InlineData(-100f, 20f, 8f)]
    public void A_turn_leaves_no_gap_inside_the_width_and_no_spike_beyond_the_mitre_limit(float turnDegrees, float halfWidth, float secondLeg)
    {
        var turn = turnDegrees * MathF.PI / 180f;
        // The second leg leaves (200, 0) at the given turn: 90 degrees with a leg of 200 ends near
        // (200, 200), and 180 folds it back over the first leg.
        Vector2[] points = [new(0, 0), new(200, 0), new Vector2(200, 0) + (secondLeg * new Vector2(MathF.Cos(turn), MathF.Sin(turn)))];
        var stroke = new Stroke();
        foreach (var point in points)
            stroke.Add(point);
        stroke.SetStyle(halfWidth, Color.White);

        var mesh = stroke.Build(faded: true, 1f, caps: false).ToArray();

        // Neither check applies between body and reach, which leaves room for the soft edge and
        // the mitres.
        var body = halfWidth - Stroke.FRINGE;
        var reach = (halfWidth + Stroke.FRINGE) * MITER_LIMIT;
        for (var x = -10f; x <= 240f; x += 0.5f)
        {
            for (var y = -60f; y <= 60f; y += 0.5f)
            {
                // The uneven offset keeps probes off the first leg's axis and off round
                // coordinates.
                var probe = new Vector2(x, y) + new Vector2(0.13f, 0.07f);
                var (distance, atAnEnd) = Nearest(points, probe);
                // Without caps the stroke may stop at its end points, so no gap is looked for
                // where an end is nearest.
                if (distance < body - 0.05f && !atAnEnd)
                    Assert.True(Covered(mesh, probe), $"a gap at {probe}, {distance} from the line");
                if (distance > reach + 0.05f)
                    Assert.False(Covered(mesh, probe), $"a spike reaches {probe}, {distance} from the line");
            }
        }
    }

    [Fact]
    public void A_gentle_curve_shares_mitred_vertices_and_caps_add_a_fading_band_at_each_end()
    {
        var stroke = new Stroke();
        for (var i = 0; i < 20; i++)
            stroke.Add(new Vector2(MathF.Cos(i * 0.1f), MathF.Sin(i * 0.1f)) * 300f);
        stroke.SetStyle(6f, Color.White);

        // Twenty points make 19 segments of 12 vertices (three quads), so a turn of 0.1 radian
        // must add no joint vertices.
        Assert.Equal(19 * 12, stroke.Build(faded: false, 1f, caps: false).Length);
        var capped = stroke.Build(faded: true, 1f, caps: true);
        Assert.Equal((19 * 12) + 24, capped.Length);
    }

    [Fact]
    public void Repeated_points_are_dropped_and_a_stroke_thinner_than_a_pixel_fades_instead()
    {
        var stroke = new Stroke();
        stroke.Add(new Vector2(5, 5));
        stroke.Add(new Vector2(5, 5));
        stroke.Add(new Vector2(5.001f, 5));
        // The third point lies only 0.001 away, so it counts as a repeat too.
        Assert.Equal(1, stroke.Count);
        Assert.True(stroke.Build(faded: false, 1f, caps: true).IsEmpty);

        stroke.Add(new Vector2(50, 5));
        stroke.SetStyle(0.25f, new Color(255, 255, 255, 200));
        // A half width of 0.25 is a stroke 0.5 wide, so alpha becomes 200 x 0.5 = 100.
        Assert.All(stroke.Build(faded: true, 1f, caps: false).ToArray(), v => Assert.Equal(100, v.Color.A));
    }

    /// <summary>The distance to the polyline, and whether the nearest point is one of its two ends.</summary>
    private static (float Distance, bool AtAnEnd) Nearest(Vector2[] points, Vector2 probe)
    {
        var best = float.PositiveInfinity;
        var atAnEnd = false;
        for (var i = 0; i < points.Length - 1; i++)
        {
            var segment = points[i + 1] - points[i];
            var t = Math.Clamp(Vector2.Dot(probe - points[i], segment) / segment.LengthSquared(), 0f, 1f);
            var distance = Vector2.Distance(probe, points[i] + (t * segment));
            if (distance < best)
            {
                best = distance;
                // Only t = 0 on the first segment or t = 1 on the last is an end, so the joint
                // still counts as inside.
                atAnEnd = (i == 0 && t <= 0f) || (i == points.Length - 2 && t >= 1f);
            }
        }

        return (best, atAnEnd);
    }

    /// <summary>Whether any quad's triangles (a, b, c) or (a, c, d), as the batch draws them, hold the point.</summary>
    private static bool Covered(StrokeVertex[] mesh, Vector2 p)
    {
        for (var q = 0; q < mesh.Length; q += 4)
        {
            var (a, b, c, d) = (mesh[q].Position, mesh[q + 1].Position, mesh[q + 2].Position, mesh[q + 3].Position);
            if (InTriangle(p, a, b, c) || InTriangle(p, a, c, d))
                return true;
        }

        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // A cross product: the sign tells the side of the edge, and zero means on its line.
        static float Side(Vector2 p, Vector2 from, Vector2 to) => ((to.X - from.X) * (p.Y - from.Y)) - ((to.Y - from.Y) * (p.X - from.X));
        // A triangle without area (the repeated corner of a fan step) covers nothing.
        if (MathF.Abs(Side(c, a, b)) < 1e-6f)
            return false;
        var (s1, s2, s3) = (Side(p, a, b), Side(p, b, c), Side(p, c, a));
        // Matching signs either way are accepted, so winding does not matter and a point on an
        // edge is covered.
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }
}
