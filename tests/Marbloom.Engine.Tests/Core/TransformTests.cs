/*
 * Checks the geometry and hierarchy rules of transforms: world placement under a parent,
 * reparenting, sibling order, path lookup, Euler angles and anchored rectangles. Tests build small
 * hierarchies in a Runtime, set local or world values and compare the derived ones with numbers
 * worked out by hand. No test steps the loop, so derived values must be current as soon as they
 * are read.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Mathematics;

namespace Marbloom.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotation goes through floating-point trigonometry, so positions are compared by distance and
    /// not for equality.
    /// </summary>
    private const float TOLERANCE = 1e-4f;
    private readonly Runtime _runtime = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < TOLERANCE, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_translation_rotation_and_scale()
    {
        var parent = _runtime.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _runtime.Scenes.ActiveScene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns
        // by 90 degrees to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        // The child's own position is the origin of its local space. The inverse gives zero, and
        // adding (1, 0, 0) yields the expected value.
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(1, 0, 0));

        child.Position = new Vector3(10, -4, 0);
        // Setting the world position works backwards: minus the parent's position it is (0, -4,
        // 0), turned back by 90 degrees (-4, 0, 0), and halved by the scale (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true, 5f, 3f, 45f)]
    [InlineData(false, 1f, 2f, 15f)]
    public void Reparenting_keeps_the_world_placement_or_the_local_one(bool keepWorld, float expectedX, float expectedY, float expectedAngle)
    {
        var newParent = _runtime.CreateObject("new").Transform;
        newParent.LocalPosition = new Vector3(4, 1, 0);
        newParent.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = _runtime.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(5, 3, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 45);
        // The second case uses other local values, so its expected numbers cannot be met by the
        // world placement of the first.
        if (!keepWorld)
        {
            child.LocalPosition = new Vector3(1, 2, 0);
            child.LocalEulerAngles = new Vector3(0, 0, 15);
        }

        child.SetParent(newParent, keepWorld);

        var observed = keepWorld ? child.Position : child.LocalPosition;
        Near(new Vector3(expectedX, expectedY, 0), observed);
        var angle = keepWorld ? child.EulerAngles.Z : child.LocalEulerAngles.Z;
        Assert.Equal(expectedAngle, angle, 3);
        Assert.Same(newParent, child.Parent);
        // A root that gains a parent must leave the scene's root list.
        Assert.DoesNotContain(child, _runtime.Scenes.ActiveScene.RootTransforms);
    }

    [Fact]
    public void Child_order_can_be_changed_and_paths_found()
    {
        var root = _runtime.CreateObject("root").Transform;
        foreach (var name in new[] { "a", "b", "c" })
            _runtime.Scenes.ActiveScene.CreateObject(name, root);

        // Moving "c" to the front gives c, a, b. The child now at index 1 is "a", and moving it to
        // index 2 gives c, b, a.
        root.GetChild(2).SetAsFirstSibling();
        root.GetChild(1).SetSiblingIndex(2);

        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name));
        Assert.Equal(0, root.Find("c")!.GetSiblingIndex());
        Assert.Null(root.Find("c/missing"));
        // A transform cannot be placed under its own child, as that would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root.GetChild(0)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(350f, 120f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        var rebuilt = Rotations.FromEuler(back);
        var original = Rotations.FromEuler(x, y, z);
        // Different angle triples can describe one rotation, so the rebuilt quaternion is compared
        // and not the angles. A quaternion and its negative are the same rotation, hence the
        // absolute value; a dot product near 1 means they match.
        Assert.True(MathF.Abs(Quaternion.Dot(original, rebuilt)) > 0.99999f, $"{back} does not rebuild ({x}, {y}, {z})");
    }

    [Fact]
    public void A_rect_transform_places_its_pivot_from_the_anchors_of_its_parent()
    {
        var canvas = _runtime.Scenes.ActiveScene.CreateUIObject("canvas");
        canvas.RectTransform!.SizeDelta = new Vector2(540, 960);
        var panel = _runtime.Scenes.ActiveScene.CreateUIObject("panel", canvas.Transform).RectTransform!;
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        panel.SizeDelta = new Vector2(-40, 100);
        panel.AnchoredPosition = new Vector2(0, -10);

        // The anchors span the parent's full width, so sizeDelta is added to it: 540 - 40 = 500.
        // Vertically both anchors are at the top, so the height is simply 100.
        Assert.Equal(new Vector2(500, 100), panel.Size);
        // The parent's top edge is at 480, half of 960, and the anchored offset of -10 puts the
        // pivot at 470.
        Near(new Vector3(0, 470, 0), panel.LocalPosition);
        // The rectangle is measured from the pivot at the top centre, so it reaches from -250 to
        // 250 across and from -100 up to 0.
        Assert.Equal(new Rect(-250, -100, 500, 100), panel.Rect);

        panel.LocalPosition = new Vector3(5, 400, 0);
        // Writing the local position updates the anchored one: 400 - 480 = -80.
        Assert.Equal(new Vector2(5, -80), panel.AnchoredPosition);
    }
}
