using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Physics2D;

/// <summary>
/// An axis-aligned box in the x-y plane that answers whether a point lies inside it. The box follows the object's world
/// position and lossy scale; rotation is not applied, so a rotated object keeps an upright box.
/// </summary>
public sealed class BoxCollider2D : Component
{
    /// <summary>Centre of the box relative to the object's pivot, in the object's local units.</summary>
    public Vector2 Offset;

    /// <summary>Width and height in local units. On a rect transform the rect takes its place, since a UI collider matches its rect.</summary>
    public Vector2 Size = Vector2.One;

    public Bounds2D Bounds
    {
        get
        {
            var transform = Transform;
            var localCenter = Offset;
            var localSize = Size;
            if (transform is RectTransform rectTransform)
            {
                var rect = rectTransform.Rect;
                localCenter += rect.Center;
                localSize = rect.Size;
            }

            var scale = transform.LossyScale;
            var scale2 = new Vector2(scale.X, scale.Y);
            var position = transform.Position;
            return Bounds2D.FromCenterSize(new Vector2(position.X, position.Y) + (localCenter * scale2), localSize * scale2);
        }
    }

    /// <summary>Whether (x, y) of <paramref name="point"/> lies in the box, edges included. z is ignored: a 2D box has no depth, and z only orders drawing.</summary>
    public bool ContainsPoint(Vector3 point) => Bounds.Contains(new Vector2(point.X, point.Y));
}
