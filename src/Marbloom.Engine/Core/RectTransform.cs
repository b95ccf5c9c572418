using System.Numerics;
using Marbloom.Engine.Mathematics;

namespace Marbloom.Engine.Core;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (fractions of the parent's rectangle), a pivot (fraction of
/// its own), the anchored position of the pivot from the anchors' reference point, and a size delta added to the anchored
/// size. The anchored position is what is kept; the local position is worked out from it and the parent's rectangle.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 _half = new(0.5f, 0.5f);
    private float _z;
    private Vector2 _anchorMin = _half;
    private Vector2 _anchorMax = _half;
    private Vector2 _pivot = _half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            NotifyMoved();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            NotifyMoved();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            NotifyMoved();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            NotifyMoved();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            NotifyMoved();
        }
    }

    /// <summary>Width and height in the parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            if (Parent is RectTransform parent)
                return (parent.Size * (AnchorMax - AnchorMin)) + SizeDelta;
            var root = SceneObject.GetComponent<IRectRoot>();
            return root?.RootSize ?? SizeDelta;
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + AnchoredPosition, _z);
        }
        set
        {
            _z = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
        }
    }

    /// <summary>Sets the width and height by changing the size delta, whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        var anchored = Parent is RectTransform parent ? parent.Size * (AnchorMax - AnchorMin) : Vector2.Zero;
        SizeDelta = size - anchored;
    }

    /// <summary>The point of the parent's rectangle, in parent space, from which the anchored position is measured.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform parent)
            return Vector2.Zero;
        var parentRect = parent.Rect;
        var anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        return parentRect.Min + (parentRect.Size * anchor);
    }
}
