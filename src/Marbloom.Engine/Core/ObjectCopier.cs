/*
 * Copies in two passes that share one map from each source object, transform and component to its
 * copy. CopyHierarchy first builds the whole tree with dormant components; CopyFields then sends
 * each authored value through Remap. The passes stay apart because a field may refer to a part
 * that is built later. Activating the root comes last, so creation steps find their fields already
 * set.
 */
using System.Collections;
using System.Numerics;

namespace Marbloom.Engine.Core;

/// <summary>
/// Deep copies of a template object: the hierarchy with its switches, placements, tags and layers, and every component
/// with its authored fields. References that point inside the template point to the matching part of the copy; references
/// to anything else (assets, other objects) are shared.
/// </summary>
internal static class ObjectCopier
{
    public const string COPY_SUFFIX = " (Copy)";

    public static SceneObject Copy(SceneObject template, Scene scene, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyHierarchy(template, scene, parent, map, isRoot: true);
        foreach (var (source, copy) in map)
        {
            if (source is Component sourceComponent and not Transform)
                CopyFields(sourceComponent, (Component)copy, map);
        }

        if (parent is null)
            scene.AddRoot(root.Transform);
        root.RefreshActiveInHierarchy();
        return root;
    }

    private static SceneObject CopyHierarchy(SceneObject source, Scene scene, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        // Only the root takes the suffix: "Marble" with a child "Trail" becomes "Marble (Copy)"
        // with a child "Trail".
        var copy = new SceneObject(scene, isRoot ? source.Name + COPY_SUFFIX : source.Name, source.Transform is RectTransform)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        CopyPlacement(source.Transform, copy.Transform);
        parent?.AttachChildDuringBuild(copy.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // The constructor has already made the transform. A destroyed component gets no map
            // entry, so fields that refer to it keep the old reference.
            if (component is Transform || component.IsDestroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            // The clone has no SceneObject yet; the setter copes because SyncLive tests IsCreated,
            // still false here, before reading it.
            clone.Enabled = component.Enabled;
            copy.AttachDormant(clone);
            map[component] = clone;
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
            CopyHierarchy(source.Transform.GetChild(i).SceneObject, scene, copy.Transform, map, isRoot: false);
        return copy;
    }

    private static void CopyPlacement(Transform source, Transform target)
    {
        if (source is RectTransform sourceRect && target is RectTransform targetRect)
        {
            targetRect.AnchorMin = sourceRect.AnchorMin;
            targetRect.AnchorMax = sourceRect.AnchorMax;
            targetRect.Pivot = sourceRect.Pivot;
            targetRect.SizeDelta = sourceRect.SizeDelta;
            targetRect.AnchoredPosition = sourceRect.AnchoredPosition;
            // Writing back the target's own X and Y changes only the depth. The target has no
            // parent yet, so an anchored position of (10, 20) reads as (10, 20) and is stored
            // unchanged.
            targetRect.LocalPosition = new Vector3(targetRect.LocalPosition.X, targetRect.LocalPosition.Y, sourceRect.LocalPosition.Z);
        }
        else
        {
            target.LocalPosition = source.LocalPosition;
        }

        target.LocalRotation = source.LocalRotation;
        target.LocalScale = source.LocalScale;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in AuthoredFields.Of(source.GetType()))
            field.SetValue(target, Remap(field.GetValue(source), map));
    }

    /// <summary>
    /// Containers are rebuilt element by element but not entered in the map, so two fields holding
    /// the same list end up with separate lists. An array of one inner component and one asset
    /// becomes a new array of the component's copy and the same asset.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IDeepCopyable deep:
                return deep.DeepCopy(v => Remap(v, map));
            case Array array:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                    arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                return arrayCopy;
            // Matches List<> itself; a class derived from it falls to the default case and is
            // shared with the template.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    listCopy.Add(Remap(item, map));
                return listCopy;
            default:
                return value;
        }
    }
}
