/*
 * Checks the world-space box that BoxCollider2D derives from its object's position, scale, offset
 * and size. Bounds and ContainsPoint are read straight after setup, without stepping a frame.
 */
using System.Numerics;
using Marbloom.Engine.Physics2D;

namespace Marbloom.Engine.Tests.Physics2D;

public sealed class BoxCollider2DTests
{
    private readonly Runtime _runtime = new();

    /// <summary>A 4 x 12 box from (10, -4) to (14, 8): local offset (1, -1) and size (2, 4) scaled by (2, 3) at (10, 5).</summary>
    private BoxCollider2D ScaledCollider()
    {
        // The parent's scale puts the child at x = 5 * 2 = 10 and combines with its own to (2, 3).
        // The scaled offset (2, -3) moves the centre to (12, 2), and half sizes of 2 and 6 give
        // the corners.
        var parent = _runtime.CreateObject("parent").Transform;
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = _runtime.Scenes.ActiveScene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(5, 5, 3);
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var collider = child.AddComponent<BoxCollider2D>();
        collider.Offset = new Vector2(1, -1);
        collider.Size = new Vector2(2, 4);
        return collider;
    }

    [Fact]
    public void Bounds_follow_world_position_lossy_scale_and_offset()
    {
        var collider = ScaledCollider();

        Assert.Equal(new Bounds2D(new Vector2(10, -4), new Vector2(14, 8)), collider.Bounds);
    }

    [Theory]
    [InlineData(12f, 2f, 0f, true)]
    [InlineData(10f, -4f, 0f, true)]
    [InlineData(14f, 8f, 0f, true)]
    [InlineData(12f, 2f, -50f, true)]
    [InlineData(14.01f, 2f, 0f, false)]
    [InlineData(12f, -4.01f, 0f, false)]
    [InlineData(9f, 9f, 3f, false)]
    public void ContainsPoint_includes_the_edges_and_ignores_z(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, ScaledCollider().ContainsPoint(new Vector3(x, y, z)));

    [Fact]
    public void A_mirrored_object_keeps_a_box_with_min_below_max()
    {
        var obj = _runtime.CreateObject("mirrored");
        obj.Transform.LocalScale = new Vector3(-2, 1, 1);
        var collider = obj.AddComponent<BoxCollider2D>();
        // The offset is mirrored to x = -2, while the width uses the absolute scale: 1 * 2, from
        // -3 to -1.
        collider.Offset = new Vector2(1, 0);

        Assert.Equal(new Bounds2D(new Vector2(-3, -0.5f), new Vector2(-1, 0.5f)), collider.Bounds);
        Assert.True(collider.ContainsPoint(new Vector3(-2, 0, 0)));
    }

    [Fact]
    public void On_a_rect_transform_the_rect_takes_the_place_of_the_size()
    {
        var ui = _runtime.Scenes.ActiveScene.CreateUIObject("button");
        var rect = ui.RectTransform!;
        rect.SizeDelta = new Vector2(100, 50);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(20, 30);
        rect.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var collider = ui.AddComponent<BoxCollider2D>();
        // With its pivot at the lower left, the rect starts at (20, 30). The halved offset adds 5
        // to x, and the halved size is 50 x 25, which ends at (75, 55).
        collider.Offset = new Vector2(10, 0);

        Assert.Equal(new Bounds2D(new Vector2(25, 30), new Vector2(75, 55)), collider.Bounds);
    }
}
