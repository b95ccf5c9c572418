using System.Numerics;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// One point of a sprite shape's spline, in the shape's local space. The tangents are handles relative to the point:
/// the left one shapes the segment arriving at it, the right one the segment leaving it.
/// </summary>
public struct SplineControlPoint
{
    public Vector3 Position;

    public Vector3 LeftTangent;

    public Vector3 RightTangent;

    public SplineControlPoint(Vector3 position, Vector3 leftTangent, Vector3 rightTangent)
    {
        Position = position;
        LeftTangent = leftTangent;
        RightTangent = rightTangent;
    }
}
