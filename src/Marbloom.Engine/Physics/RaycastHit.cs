using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Physics;

/// <summary>Where a ray entered a collider: the world point, the surface's outward unit normal there, and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
