using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Physics;

/// <summary>
/// The 3D colliders of one runtime and the queries on them. Colliders are kept in a bounding-volume tree of slightly
/// enlarged boxes; a collider whose object moved is only worked out again, and moved in the tree if it left its box, when
/// the next query comes, so a query after a frame in which nothing moved touches nothing but the tree. Queries fill a list
/// the caller keeps, and allocate nothing once the world's own lists have grown.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The layer that default queries pass over.</summary>
    public const int IGNORE_RAYCAST_LAYER = 2;

    /// <summary>Every layer but <see cref="IGNORE_RAYCAST_LAYER"/>: -5.</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << IGNORE_RAYCAST_LAYER);

    public const int ALL_LAYERS = ~0;

    // A box in the tree is this share of its size (and at least the minimum) larger than the shape, so small moves stay inside it.
    private const float FAT_SHARE = 0.1f;
    private const float FAT_MINIMUM = 0.01f;

    private readonly AabbTree _tree = new();
    private readonly List<Collider> _stale = [];
    private readonly List<Collider> _candidates = [];

    internal PhysicsWorld()
    {
    }

    /// <summary>Active and enabled colliders, including those whose shape has no size and so are in no query.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>
    /// (<see cref="float.PositiveInfinity"/> for no limit), put into <paramref name="results"/> after clearing it; returns
    /// how many. Distances are world units along the normalised <paramref name="direction"/>. The hits come in the order in
    /// which the tree reaches them, not sorted by distance: the same colliders placed and moved the same way give the same
    /// order. A zero or non-finite direction, a non-finite origin, or a negative or NaN length finds nothing; a ray that
    /// starts inside a collider does not hit that collider.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!TryNormalize(direction, out var unit) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z) || !(maxDistance >= 0f))
            return 0;
        Refresh();
        _tree.CollectCrossed(origin, unit, maxDistance, _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var collider = _candidates[i];
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0)
                continue;
            if (collider.Intersect(origin, unit, maxDistance, out var distance, out var normal))
                results.Add(new RaycastHit(origin + (unit * distance), normal, distance, collider));
        }

        _candidates.Clear();
        return results.Count;
    }

    internal void Add(Collider collider)
    {
        collider.IsInWorld = true;
        ColliderCount++;
        MarkStale(collider);
    }

    internal void Remove(Collider collider)
    {
        collider.IsInWorld = false;
        ColliderCount--;
        LeaveTree(collider);
    }

    internal void MarkStale(Collider collider)
    {
        if (collider.IsStale)
            return;
        collider.IsStale = true;
        _stale.Add(collider);
    }

    private void Refresh()
    {
        for (var i = 0; i < _stale.Count; i++)
        {
            var collider = _stale[i];
            collider.IsStale = false;
            if (!collider.IsInWorld)
                continue;
            if (!collider.RefreshWorldShape(out var bounds))
            {
                LeaveTree(collider);
                continue;
            }

            if (collider.Leaf < 0)
                collider.Leaf = _tree.Insert(Fatten(bounds), collider);
            else if (!_tree.BoxOf(collider.Leaf).Contains(bounds))
                _tree.Move(collider.Leaf, Fatten(bounds));
        }

        _stale.Clear();
        _tree.RebuildIfWorn();
    }

    private void LeaveTree(Collider collider)
    {
        if (collider.Leaf < 0)
            return;
        _tree.Remove(collider.Leaf);
        collider.Leaf = -1;
    }

    private static Aabb Fatten(in Aabb bounds)
    {
        var size = bounds.Max - bounds.Min;
        return bounds.Grown(MathF.Max(FAT_MINIMUM, FAT_SHARE * MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
    }

    private static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        // Scaled down first so that a long but finite direction does not overflow when squared.
        var largest = MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
        unit = default;
        if (!(largest > 0f) || !float.IsFinite(largest))
            return false;
        unit = Vector3.Normalize(direction / largest);
        return true;
    }
}
