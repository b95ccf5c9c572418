using System.Numerics;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.UI;

/// <summary>
/// Finds the button a screen point lands on. Canvases and their elements are visited in the order the host draws them
/// (by sorting order, then hierarchy order, children over parents, later siblings over earlier ones), so the last
/// blocking element that holds the point is the one on top: a button, or an image that takes taps. The tap goes to
/// the nearest button on that element or above it in the hierarchy; an image outside any button swallows it. Under a
/// <see cref="CanvasGroup"/> that is not interactable (a panel fading out) every element still covers what is beneath
/// but none answers, so a quick second tap on a leaving panel goes nowhere. Rects are tested in canvas space without
/// rotation, as they are drawn.
/// </summary>
internal sealed class TapTargetFinder(Runtime runtime)
{
    private readonly List<Canvas> _canvases = [];

    public Button? ButtonAt(Vector2 screenPoint)
    {
        _canvases.Clear();
        runtime.Scenes.FindComponents(_canvases);
        SortByOrderKeepingHierarchy(_canvases);
        var top = new Top();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var point = canvas.ScreenToCanvas(screenPoint);
            Visit(canvas.Transform, canvas.Transform.Position, point, interactable: true, ref top);
        }

        _canvases.Clear();
        return top.Rect is null || !top.Interactable ? null : NearestButton(top.Rect);
    }

    private static void Visit(Transform node, Vector3 canvasOrigin, Vector2 point, bool interactable, ref Top top)
    {
        if (!node.SceneObject.ActiveInHierarchy)
            return;
        if (node.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            interactable = false;
        if (node is RectTransform rect && Blocks(rect.SceneObject) && Contains(rect, canvasOrigin, point))
            top = new Top { Rect = rect, Interactable = interactable };
        for (var i = 0; i < node.ChildCount; i++)
            Visit(node.GetChild(i), canvasOrigin, point, interactable, ref top);
    }

    /// <summary>The element on top so far, and whether it may answer.</summary>
    private struct Top
    {
        public RectTransform? Rect;
        public bool Interactable;
    }

    private static bool Blocks(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsActiveAndEnabled: true } or Image { IsActiveAndEnabled: true, RaycastTarget: true })
                return true;
        }

        return false;
    }

    private static bool Contains(RectTransform rect, Vector3 canvasOrigin, Vector2 point)
    {
        var pivot = rect.Position - canvasOrigin;
        var local = rect.Rect;
        var x = point.X - pivot.X;
        var y = point.Y - pivot.Y;
        return x >= local.X && x <= local.X + local.Width && y >= local.Y && y <= local.Y + local.Height;
    }

    private static Button? NearestButton(Transform from)
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            var button = node.SceneObject.GetComponent<Button>();
            if (button is { IsActiveAndEnabled: true })
                return button;
        }

        return null;
    }

    /// <summary>An insertion sort: stable, so canvases of equal order stay in hierarchy order, and it allocates nothing.</summary>
    private static void SortByOrderKeepingHierarchy(List<Canvas> canvases)
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var current = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > current.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = current;
        }
    }
}
