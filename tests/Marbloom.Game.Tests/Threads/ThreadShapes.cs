using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;

namespace Marbloom.Game.Tests.Threads;

/// <summary>Three-point threads whose middle point is authored off the shape's origin, with handles that are not horizontal.</summary>
internal static class ThreadShapes
{
    public static SpriteShape AddThread(SceneObject obj, Vector3 middle, Vector3 left, Vector3 right)
    {
        var shape = obj.AddComponent<SpriteShape>();
        shape.Points.Add(new SplineControlPoint(new Vector3(-2, 1, 0), Vector3.Zero, new Vector3(0.5f, 0, 0)));
        shape.Points.Add(new SplineControlPoint(middle, left, right));
        shape.Points.Add(new SplineControlPoint(new Vector3(2, 1, 0), new Vector3(-0.5f, 0, 0), Vector3.Zero));
        return shape;
    }
}
