using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Physics;

/// <summary>
/// A ball around <see cref="Center"/> (in the object's local space, so it moves, turns and scales with the object) whose
/// radius is <see cref="Radius"/> times the largest of the object's absolute world scales: a sphere stays round however
/// its object is stretched.
/// </summary>
public sealed class SphereCollider : Collider
{
    [Authored]
    private float _radius = 0.5f;

    private Vector3 _worldCenter;
    private float _worldRadius;

    /// <summary>The radius in the object's local units; zero, negative or not finite keeps the collider out of every query.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal override bool RefreshWorldShape(out Aabb bounds)
    {
        var transform = Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        _worldCenter = transform.TransformPoint(Center);
        _worldRadius = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        bounds = Aabb.FromCenterExtents(_worldCenter, new Vector3(_worldRadius));
        return _worldRadius > 0f && float.IsFinite(_worldRadius) && IsFinite(_worldCenter);
    }

    internal override bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var offset = origin - _worldCenter;
        var along = Vector3.Dot(offset, direction);
        var outside = Vector3.Dot(offset, offset) - (_worldRadius * _worldRadius);
        if (outside > 0f && along > 0f)
            return false;
        var discriminant = (along * along) - outside;
        if (discriminant < 0f)
            return false;
        distance = -along - MathF.Sqrt(discriminant);
        if (distance < 0f || distance > maxDistance)
            return false;
        normal = Vector3.Normalize(origin + (direction * distance) - _worldCenter);
        return true;
    }
}
