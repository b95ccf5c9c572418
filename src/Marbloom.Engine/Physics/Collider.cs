using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Physics;

/// <summary>
/// A solid shape on a scene object that rays can hit. While it is active and enabled it is in its runtime's
/// <see cref="PhysicsWorld"/>; its world shape is worked out again only after its object (or a parent) moved, turned or
/// scaled, or its own shape changed. A shape with no size, or one that is not finite, is kept out of the world until that
/// changes.
/// </summary>
public abstract class Collider : Component, IPlacementWatcher
{
    [Authored]
    private Vector3 _center;

    private protected Collider()
    {
    }

    /// <summary>The middle of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The collider's leaf in the world's tree, or -1 while it is not in the tree.</summary>
    internal int Leaf { get; set; } = -1;

    internal bool IsInWorld { get; set; }

    /// <summary>Whether it waits in the world's list of colliders whose world shape is out of date.</summary>
    internal bool IsStale { get; set; }

    protected sealed override void OnEnable()
    {
        Transform.WatchPlacement();
        Runtime.Physics.Add(this);
    }

    protected sealed override void OnDisable()
    {
        Transform.UnwatchPlacement();
        Runtime.Physics.Remove(this);
    }

    void IPlacementWatcher.PlacementChanged() => ShapeChanged();

    /// <summary>Sets a field of the shape, for a shape setter.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    /// <summary>The world shape is worked out again before the next query.</summary>
    private void ShapeChanged()
    {
        if (IsInWorld)
            Runtime.Physics.MarkStale(this);
    }

    /// <summary>Works out the world shape from the placement now; false, with the bounds undefined, when it has no size or is not finite.</summary>
    internal abstract bool RefreshWorldShape(out Aabb bounds);

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="direction"/> enters the world shape last
    /// worked out, within <paramref name="maxDistance"/>. A ray that starts inside the shape does not hit it.
    /// </summary>
    internal abstract bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    private protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
