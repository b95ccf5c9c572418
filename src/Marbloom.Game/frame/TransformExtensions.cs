using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics2D;

namespace Marbloom.Game.Frame;

/// <summary>Child and placement operations on a transform.</summary>
public static class TransformExtensions
{
    /// <exception cref="InvalidOperationException">The transform has no children; the message names its object.</exception>
    public static Transform GetFirstChild(this Transform parent)
    {
        ThrowIfChildless(parent);
        return parent.GetChild(0);
    }

    /// <exception cref="InvalidOperationException">The transform has no children; the message names its object.</exception>
    public static Transform GetLastChild(this Transform parent)
    {
        ThrowIfChildless(parent);
        return parent.GetChild(parent.ChildCount - 1);
    }

    /// <summary>Deactivates every direct child's object; the children stay in place and in order.</summary>
    public static void HideAllChildren(this Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The count is read each time round because a child's disable step may add or remove siblings.
        for (var i = 0; i < parent.ChildCount; i++)
            parent.GetChild(i).SceneObject.SetActive(false);
    }

    /// <summary>
    /// Moves <paramref name="parent"/> in world space to the height halfway between <paramref name="top"/> and
    /// <paramref name="bottom"/>, keeping its x and setting z to 0. <paramref name="offset"/> is accepted for existing
    /// callers and does not affect the placement.
    /// </summary>
    public static void SetVerticallyBetween(this Transform parent, Transform top, Transform bottom, int offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(top);
        ArgumentNullException.ThrowIfNull(bottom);
        parent.Position = new Vector3(parent.Position.X, (top.Position.Y + bottom.Position.Y) * 0.5f, 0f);
    }

    /// <summary>
    /// The first component of kind <typeparamref name="T"/> on <paramref name="parent"/> or its active descendants, in the
    /// engine's listing order, whose object's <see cref="BoxCollider2D"/> contains (pos.x, pos.y, 0); null when none does.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// An object carrying such a component, reached before a match, has no box collider; the message names it.
    /// </exception>
    public static T? FindChildContainingPoint<T>(this Transform parent, Vector2 pos)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(parent);
        var candidates = new List<T>();
        parent.SceneObject.GetComponentsInChildren(candidates);
        var point = new Vector3(pos.X, pos.Y, 0f);
        foreach (var candidate in candidates)
        {
            var owner = candidate.SceneObject;
            var collider = owner.GetComponent<BoxCollider2D>()
                ?? throw new InvalidOperationException($"Scene object '{owner.Name}' has a {typeof(T).Name} but no {nameof(BoxCollider2D)}.");
            if (collider.ContainsPoint(point))
                return candidate;
        }

        return null;
    }

    private static void ThrowIfChildless(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.ChildCount == 0)
            throw new InvalidOperationException($"Scene object '{parent.SceneObject.Name}' has no children.");
    }
}
