/*
 * Checks the two things a sprite's quad is built from: its size, which comes from the image until
 * one is set, and its four world corners after scale, rotation and position. Nothing is drawn; the
 * tests read the computed values.
 */
using System.Numerics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = 1 });

    [Fact]
    public void The_size_defaults_to_the_sprite_pixels_at_a_hundred_per_unit_until_one_is_set()
    {
        var renderer = _runtime.CreateObject("marble").AddComponent<SpriteRenderer>();
        // Four bytes per pixel; 200 x 50 pixels at 100 per unit make 2 x 0.5 units.
        renderer.Sprite = new Sprite("marble", 200, 50, new byte[200 * 50 * 4]);

        Assert.Equal(new Vector2(2f, 0.5f), renderer.Size);
        renderer.Size = new Vector2(1, 1);
        Assert.Equal(new Vector2(1, 1), renderer.Size);
    }

    [Fact]
    public void Corners_follow_the_transform_position_rotation_and_scale()
    {
        var renderer = _runtime.CreateObject("marble").AddComponent<SpriteRenderer>();
        renderer.Size = new Vector2(2, 1);
        renderer.Transform.LocalPosition = new Vector3(5, 5, 0);
        renderer.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        renderer.Transform.LocalScale = new Vector3(2, 2, 1);
        Span<Vector3> corners = stackalloc Vector3[4];

        renderer.GetWorldCorners(corners);

        // A 4 x 2 rectangle stood on end: its bottom-left corner turns to the bottom-right.
        var comparer = new Vector3Comparer(1e-5f);
        // The order is bottom-left, top-left, top-right, bottom-right in the sprite's own frame.
        // Bottom-left starts at (-2, -1) once scaled, turns to (1, -2) and moves by (5, 5) to (6,
        // 3).
        Assert.Equal(new Vector3(6, 3, 0), corners[0], comparer);
        Assert.Equal(new Vector3(4, 3, 0), corners[1], comparer);
        Assert.Equal(new Vector3(4, 7, 0), corners[2], comparer);
        Assert.Equal(new Vector3(6, 7, 0), corners[3], comparer);
    }
}
