/*
 * Checks the Transform extension methods on small object trees built in a real runtime: the ends
 * of the child order, hiding children, placing an object halfway between two others, and finding a
 * component by a point. Child creates a plain object under a parent, and Hit adds a Target and
 * usually a collider at a world x. The trees are arranged so that a likely wrong reading, such as
 * local instead of world coordinates or creation order instead of sibling order, gives a different
 * result.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics2D;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public sealed class TransformExtensionsTests
{
    private readonly Runtime _runtime = new();

    /// <summary>
    /// Has no behaviour; it is the component type the point search looks for, so objects made by
    /// Child alone can't match.
    /// </summary>
    private sealed class Target : Component
    {
    }

    private Transform Child(string name, Transform parent) => _runtime.Scenes.ActiveScene.CreateObject(name, parent).Transform;

    private static string[] ChildNames(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name).ToArray();

    [Fact]
    public void First_and_last_child_are_the_ends_of_the_child_order()
    {
        var root = _runtime.CreateObject("root").Transform;
        var only = Child("only", root);
        Assert.Same(only, root.GetFirstChild());
        Assert.Same(only, root.GetLastChild());

        var last = Child("last", root);
        // Reverses the two children, so the asserts below fail if the ends follow creation order
        // instead of sibling order.
        only.SetAsLastSibling();
        Assert.Same(last, root.GetFirstChild());
        Assert.Same(only, root.GetLastChild());
    }

    [Fact]
    public void First_and_last_child_of_a_childless_transform_throw_naming_the_object()
    {
        var leaf = _runtime.CreateObject("leaf").Transform;

        Assert.Contains("'leaf'", Assert.Throws<InvalidOperationException>(() => leaf.GetFirstChild()).Message, StringComparison.Ordinal);
        Assert.Contains("'leaf'", Assert.Throws<InvalidOperationException>(() => leaf.GetLastChild()).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void HideAllChildren_deactivates_direct_children_in_place()
    {
        var root = _runtime.CreateObject("root").Transform;
        foreach (var name in new[] { "a", "b", "c" })
            Child(name, root);
        // One child is already inactive before the call, which must leave it inactive rather than
        // toggle it.
        root.GetChild(1).SceneObject.SetActive(false);
        var grandchild = Child("grandchild", root.GetChild(0));

        root.HideAllChildren();

        Assert.Equal(["a", "b", "c"], ChildNames(root));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(root.GetChild(i).SceneObject.ActiveSelf));
        Assert.True(root.SceneObject.ActiveSelf);
        // The grandchild keeps its own active flag and is hidden through its parent alone, so
        // activating "a" again would show it.
        Assert.True(grandchild.SceneObject.ActiveSelf);
        Assert.False(grandchild.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void SetVerticallyBetween_puts_the_world_y_halfway_keeps_x_and_zeroes_z()
    {
        var frame = _runtime.CreateObject("frame").Transform;
        frame.LocalPosition = new Vector3(0, 2, 1);
        var mover = Child("mover", frame);
        mover.Position = new Vector3(5, 100, 7);
        var topHolder = _runtime.CreateObject("topHolder").Transform;
        topHolder.LocalPosition = new Vector3(3, 6, 0);
        var top = Child("top", topHolder);
        top.LocalPosition = new Vector3(0, 4, 9);
        var bottom = _runtime.CreateObject("bottom").Transform;
        bottom.Position = new Vector3(-8, -4, 2);

        // In world space top is at y 6 + 4 = 10 and bottom at -4, so halfway is 3. The frame's own
        // offset of y 2 and z 1 would shift the result if the method wrote local coordinates.
        mover.SetVerticallyBetween(top, bottom, 25);

        Assert.Equal(new Vector3(5, 3, 0), mover.Position);
    }

    /// <summary>A target at (x, 0) with a 2 x 2 collider, or without a collider when <paramref name="withCollider"/> is false.</summary>
    private Transform Hit(string name, Transform parent, float x, bool withCollider = true)
    {
        var transform = Child(name, parent);
        // Set in world space after parenting, so "nested" sits at x 0.5 although its parent
        // "branch" is at 20.
        transform.Position = new Vector3(x, 0, 0);
        transform.SceneObject.AddComponent<Target>();
        if (withCollider)
            transform.SceneObject.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return transform;
    }

    [Fact]
    public void FindChildContainingPoint_returns_the_first_hit_in_listing_order_skipping_inactive_objects()
    {
        var root = _runtime.CreateObject("root").Transform;
        var hidden = Hit("hidden", root, 0);
        hidden.SceneObject.SetActive(false);
        var branch = Hit("branch", root, 20);
        var nested = Hit("nested", branch, 0.5f);
        Hit("later", root, 0);
        var plain = Child("plain", root);
        plain.Position = new Vector3(0, 0, 0);

        // "hidden" covers the point but is inactive. "branch" spans x 19 to 21 and misses, yet its
        // children are still searched, and "nested" spans -0.5 to 1.5 and hits. "later" would hit
        // too but comes after it. "plain" has no Target, so its missing collider doesn't matter.
        Assert.Same(nested.SceneObject.GetComponent<Target>(), root.FindChildContainingPoint<Target>(new Vector2(0.2f, 0.9f)));
        // This is the exact corner of the collider of "branch", so edges count as inside.
        Assert.Same(branch.SceneObject.GetComponent<Target>(), root.FindChildContainingPoint<Target>(new Vector2(21, -1)));
        Assert.Null(root.FindChildContainingPoint<Target>(new Vector2(0, 5)));
    }

    [Fact]
    public void FindChildContainingPoint_checks_the_parent_itself_first()
    {
        var root = Hit("root", _runtime.CreateObject("scene").Transform, 0);
        Hit("child", root, 0);

        // The colliders of root and child both contain the origin, so the result shows which is
        // tested first.
        Assert.Same(root.SceneObject.GetComponent<Target>(), root.FindChildContainingPoint<Target>(Vector2.Zero));
    }

    [Fact]
    public void FindChildContainingPoint_throws_naming_a_target_without_a_collider()
    {
        var root = _runtime.CreateObject("root").Transform;
        // At x 50 it is far from the tested point, so the missing collider is reported even where
        // a hit was not in question.
        Hit("bare", root, 50, withCollider: false);

        var failure = Assert.Throws<InvalidOperationException>(() => root.FindChildContainingPoint<Target>(Vector2.Zero));

        Assert.Contains("'bare'", failure.Message, StringComparison.Ordinal);
    }
}
