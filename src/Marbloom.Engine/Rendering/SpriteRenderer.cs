using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world, centred on its object and turned and scaled with it. Without a sprite it draws a plain
/// rectangle of its colour. World drawings are ordered by <see cref="SortingOrder"/>, then by hierarchy order.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public int SortingOrder;

    public bool FlipX;

    public bool FlipY;

    /// <summary>Sprite pixels per world unit, for the size a sprite has when none is set.</summary>
    public float PixelsPerUnit = 100f;

    [Authored]
    private Vector2? _size;

    /// <summary>Width and height in world units before the transform's scale; by default the sprite's pixels over <see cref="PixelsPerUnit"/>.</summary>
    public Vector2 Size
    {
        get => _size ?? (Sprite is null ? Vector2.One : new Vector2(Sprite.Width, Sprite.Height) / PixelsPerUnit);
        set => _size = value;
    }

    /// <summary>The drawn rectangle's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException($"Four corners are written, the span holds {corners.Length}.", nameof(corners));
        var half = Size * 0.5f;
        var toWorld = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(-half.X, -half.Y, 0f), toWorld);
        corners[1] = Vector3.Transform(new Vector3(-half.X, half.Y, 0f), toWorld);
        corners[2] = Vector3.Transform(new Vector3(half.X, half.Y, 0f), toWorld);
        corners[3] = Vector3.Transform(new Vector3(half.X, -half.Y, 0f), toWorld);
    }
}
