using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Particles;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;

namespace Marbloom.Desktop.Drawing;

/// <summary>
/// The world's drawable components of one frame, active and enabled ones only, in drawing order: by sorting order, then
/// hierarchy order. Its storage is kept from frame to frame.
/// </summary>
internal sealed class WorldDrawList
{
    private readonly List<Entry> _entries = [];

    public int Count => _entries.Count;

    public Component this[int index] => _entries[index].Drawable;

    public void Collect(Runtime runtime)
    {
        _entries.Clear();
        var scenes = runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootTransforms;
            for (var i = 0; i < roots.Count; i++)
                Visit(roots[i]);
        }

        // The list's sort is not stable, so the hierarchy index settles equal sorting orders.
        _entries.Sort(static (x, y) =>
        {
            var bySorting = x.SortingOrder.CompareTo(y.SortingOrder);
            return bySorting != 0 ? bySorting : x.HierarchyIndex.CompareTo(y.HierarchyIndex);
        });
    }

    private void Visit(Transform node)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { IsActiveAndEnabled: true } renderer:
                    Add(renderer, renderer.SortingOrder);
                    break;
                case SpriteShape { IsActiveAndEnabled: true } shape:
                    Add(shape, shape.SortingOrder);
                    break;
                case LineRenderer { IsActiveAndEnabled: true } line:
                    Add(line, line.SortingOrder);
                    break;
                // One on a canvas element is the canvas's to draw, over the world, in canvas units.
                case ParticleSystem { IsActiveAndEnabled: true } particles when node is not RectTransform:
                    Add(particles, particles.SortingOrder);
                    break;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
            Visit(node.GetChild(i));
    }

    private void Add(Component drawable, int sortingOrder) => _entries.Add(new Entry(drawable, sortingOrder, _entries.Count));

    private readonly record struct Entry(Component Drawable, int SortingOrder, int HierarchyIndex);
}
