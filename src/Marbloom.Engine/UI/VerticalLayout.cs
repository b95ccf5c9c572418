using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.UI;

/// <summary>
/// Stacks the active direct children of its rect transform from the top down, inside the rect less the padding, with
/// <see cref="Spacing"/> between them. It is applied every frame after the components' steps, so a child that game code
/// shows or hides moves the ones below it before the frame is drawn.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float Spacing;

    public int PaddingLeft;

    public int PaddingRight;

    public int PaddingTop;

    /// <summary>Space kept clear below the last child; a stack that starts at the top does not move for it.</summary>
    public int PaddingBottom;

    public LayoutAlignment ChildAlignment = LayoutAlignment.UpperLeft;

    /// <summary>Stretches every child to the inner width.</summary>
    public bool ControlChildWidth;

    public void SetPadding(int left, int right, int top, int bottom)
    {
        PaddingLeft = left;
        PaddingRight = right;
        PaddingTop = top;
        PaddingBottom = bottom;
    }

    /// <summary>Places the children now; the frame loop does this every frame.</summary>
    public void Apply()
    {
        if (SceneObject.RectTransform is not { } parent)
            throw new InvalidOperationException($"Vertical layout '{SceneObject.Name}' needs a rect transform.");
        var rect = parent.Rect;
        var left = rect.X + PaddingLeft;
        var right = rect.X + rect.Width - PaddingRight;
        var innerWidth = right - left;
        var top = rect.Y + rect.Height - PaddingTop;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveSelf)
                continue;
            if (ControlChildWidth)
                child.SetSize(new Vector2(innerWidth, child.Size.Y));
            var size = child.Size;
            var childLeft = ChildAlignment switch
            {
                LayoutAlignment.UpperCenter => left + ((innerWidth - size.X) * 0.5f),
                LayoutAlignment.UpperRight => right - size.X,
                _ => left,
            };
            var pivotX = childLeft + (child.Pivot.X * size.X);
            var pivotY = top - ((1f - child.Pivot.Y) * size.Y);
            child.LocalPosition = new Vector3(pivotX, pivotY, child.LocalPosition.Z);
            top -= size.Y + Spacing;
        }
    }
}
