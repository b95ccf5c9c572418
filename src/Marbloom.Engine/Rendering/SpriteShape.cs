using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// Draws a strip of constant width along an open spline of control points (threads, strings). Segment i is the cubic
/// Bézier curve from point i, through point i plus its right tangent and point i + 1 plus its left tangent, to point i + 1.
/// The strip carries the sprite along its length, repeated, or the plain colour when there is no sprite.
/// </summary>
public sealed class SpriteShape : Component
{
    /// <summary>Enough steps that a curved thread on a phone screen reads as a smooth string, not a polyline.</summary>
    public const int STEPS_PER_SEGMENT = 24;

    public List<SplineControlPoint> Points = [];

    public Sprite? Sprite;

    public Color Color = Color.White;

    /// <summary>Width of the strip in world units; the transform's scale does not change it.</summary>
    public float Width = 0.05f;

    public int SortingOrder;

    public int PointCount => Points.Count;

    /// <summary>How many points <see cref="Sample"/> writes for the current control points.</summary>
    public int SampleCount => Points.Count < 2 ? Points.Count : ((Points.Count - 1) * STEPS_PER_SEGMENT) + 1;

    public Vector3 GetPosition(int index) => Points[CheckIndex(index)].Position;

    public Vector3 GetLeftTangent(int index) => Points[CheckIndex(index)].LeftTangent;

    public Vector3 GetRightTangent(int index) => Points[CheckIndex(index)].RightTangent;

    public void SetPosition(int index, Vector3 position)
    {
        var point = Points[CheckIndex(index)];
        point.Position = position;
        Points[index] = point;
    }

    public void SetLeftTangent(int index, Vector3 tangent)
    {
        var point = Points[CheckIndex(index)];
        point.LeftTangent = tangent;
        Points[index] = point;
    }

    public void SetRightTangent(int index, Vector3 tangent)
    {
        var point = Points[CheckIndex(index)];
        point.RightTangent = tangent;
        Points[index] = point;
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1) along segment <paramref name="segment"/>, in the shape's local space.</summary>
    public Vector3 EvaluateLocal(int segment, float t)
    {
        if (segment < 0 || segment >= Points.Count - 1)
            throw new ArgumentOutOfRangeException(nameof(segment), segment, $"'{SceneObject.Name}' has {Math.Max(Points.Count - 1, 0)} segments.");
        var from = Points[segment];
        var to = Points[segment + 1];
        return Bezier(from.Position, from.Position + from.RightTangent, to.Position + to.LeftTangent, to.Position, t);
    }

    /// <summary>
    /// Writes <see cref="SampleCount"/> world-space points along the spline into <paramref name="destination"/>, from the first
    /// control point to the last, and returns how many it wrote.
    /// </summary>
    public int Sample(Span<Vector3> destination)
    {
        var count = SampleCount;
        if (destination.Length < count)
            throw new ArgumentException($"Sampling '{SceneObject.Name}' writes {count} points, the buffer holds {destination.Length}.", nameof(destination));
        var toWorld = Transform.LocalToWorld;
        if (Points.Count == 1)
            destination[0] = Vector3.Transform(Points[0].Position, toWorld);
        var written = 0;
        for (var segment = 0; segment < Points.Count - 1; segment++)
        {
            var from = Points[segment];
            var to = Points[segment + 1];
            var c1 = from.Position + from.RightTangent;
            var c2 = to.Position + to.LeftTangent;

            // Each segment starts where the previous one ended, so only the first writes its start.
            for (var step = segment == 0 ? 0 : 1; step <= STEPS_PER_SEGMENT; step++)
            {
                var local = step == STEPS_PER_SEGMENT ? to.Position : Bezier(from.Position, c1, c2, to.Position, step / (float)STEPS_PER_SEGMENT);
                destination[written++] = Vector3.Transform(local, toWorld);
            }
        }

        return count;
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)Points.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{SceneObject.Name}' has {Points.Count} control points.");
        return index;
    }
}
