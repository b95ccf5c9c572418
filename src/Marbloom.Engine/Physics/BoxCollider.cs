using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space: it moves, turns and scales
/// with the object, an oriented box in the world (under a non-uniform scale of a turned parent, the slanted box the
/// object's full world matrix makes of it).
/// </summary>
public sealed class BoxCollider : Collider
{
    [Authored]
    private Vector3 _size = Vector3.One;

    private Matrix4x4 _worldToLocal;
    private Vector3 _halfSize;

    /// <summary>Width, height and depth in local units (signs are ignored); a box with a zero or non-finite side is in no query.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override bool RefreshWorldShape(out Aabb bounds)
    {
        var toWorld = Transform.LocalToWorld;
        _halfSize = Vector3.Abs(_size) * 0.5f;
        var center = Vector3.Transform(Center, toWorld);

        // Each world axis reaches as far as the three turned half sides together reach along it.
        var extents = (Vector3.Abs(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13)) * _halfSize.X)
            + (Vector3.Abs(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23)) * _halfSize.Y)
            + (Vector3.Abs(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33)) * _halfSize.Z);
        bounds = Aabb.FromCenterExtents(center, extents);
        return _halfSize.X > 0f && _halfSize.Y > 0f && _halfSize.Z > 0f && IsFinite(_halfSize) && IsFinite(center) && IsFinite(extents)
            && Matrix4x4.Invert(toWorld, out _worldToLocal) && IsFinite(_worldToLocal.Translation);
    }

    internal override bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // In the box's own space the box is axis-aligned; the affine map keeps the ray parameter, so t stays a world distance.
        var localOrigin = Vector3.Transform(origin, _worldToLocal) - Center;
        var localDirection = Vector3.TransformNormal(direction, _worldToLocal);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        distance = 0f;
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = localOrigin[axis];
            var d = localDirection[axis];
            var half = _halfSize[axis];
            if (d == 0f)
            {
                if (o < -half || o > half)
                    return false;
                continue;
            }

            var near = (-half - o) / d;
            var far = (half - o) / d;
            if (near > far)
                (near, far) = (far, near);
            if (near > enter)
            {
                enter = near;
                enterAxis = axis;
            }

            exit = MathF.Min(exit, far);
        }

        if (enterAxis < 0 || enter > exit || enter < 0f || enter > maxDistance)
            return false;

        // A face of the local box at x = ±half has the world normal of column x of the inverse matrix.
        var sign = localDirection[enterAxis] > 0f ? -1f : 1f;
        var column = enterAxis switch
        {
            0 => new Vector3(_worldToLocal.M11, _worldToLocal.M21, _worldToLocal.M31),
            1 => new Vector3(_worldToLocal.M12, _worldToLocal.M22, _worldToLocal.M32),
            _ => new Vector3(_worldToLocal.M13, _worldToLocal.M23, _worldToLocal.M33),
        };
        distance = enter;
        normal = Vector3.Normalize(column * sign);
        return true;
    }
}
