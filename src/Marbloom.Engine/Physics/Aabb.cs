using System.Numerics;

namespace Marbloom.Engine.Physics;

/// <summary>An axis-aligned box in world space by its minimum and maximum corners, faces included.</summary>
internal readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>Half the surface area, the cost measure by which the tree picks where a box goes.</summary>
    public float HalfArea
    {
        get
        {
            var size = Max - Min;
            return (size.X * size.Y) + (size.Y * size.Z) + (size.Z * size.X);
        }
    }

    public bool Contains(in Aabb other) =>
        Min.X <= other.Min.X && Min.Y <= other.Min.Y && Min.Z <= other.Min.Z
        && Max.X >= other.Max.X && Max.Y >= other.Max.Y && Max.Z >= other.Max.Z;

    public Aabb Grown(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>
    /// Whether the segment from <paramref name="origin"/> along the unit <paramref name="direction"/> for
    /// <paramref name="length"/> touches the box. <paramref name="inverse"/> holds 1 / direction per axis.
    /// </summary>
    public bool IsCrossedBy(Vector3 origin, Vector3 direction, Vector3 inverse, float length)
    {
        var enter = 0f;
        var exit = length;
        return Slab(origin.X, direction.X, inverse.X, Min.X, Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, inverse.Y, Min.Y, Max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, inverse.Z, Min.Z, Max.Z, ref enter, ref exit);
    }

    private static bool Slab(float origin, float direction, float inverse, float min, float max, ref float enter, ref float exit)
    {
        // Parallel to the slab: inside it all along or never; dividing would give 0 * infinity.
        if (direction == 0f)
            return origin >= min && origin <= max;
        var near = (min - origin) * inverse;
        var far = (max - origin) * inverse;
        if (near > far)
            (near, far) = (far, near);
        if (near > enter)
            enter = near;
        if (far < exit)
            exit = far;
        return enter <= exit;
    }
}
