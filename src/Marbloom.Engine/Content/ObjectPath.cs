using Marbloom.Engine.Core;

namespace Marbloom.Engine.Content;

/// <summary>
/// Finds the object a reference names. "Root/Child" starts at the file's root objects; "./Child" at the object made
/// from the template the reference is written in (or the instance whose overrides hold it); "~/Child" at the object
/// that holds the field; "../Sibling" at that object's parent. After the start, ".." steps up to the parent.
/// </summary>
internal static class ObjectPath
{
    public const string INSTANCE = ".";
    public const string HOLDER = "~";
    public const string PARENT = "..";

    public static bool IsRelative(string target) =>
        target == INSTANCE || target == HOLDER || target == PARENT
        || target.StartsWith(INSTANCE + "/", StringComparison.Ordinal) || target.StartsWith(HOLDER + "/", StringComparison.Ordinal)
        || target.StartsWith(PARENT + "/", StringComparison.Ordinal);

    /// <summary>The object at a path that starts at a root object, or null.</summary>
    public static SceneObject? FindAbsolute(IReadOnlyList<SceneObject> roots, string target)
    {
        var slash = target.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? target : target[..slash];
        SceneObject? root = null;
        foreach (var candidate in roots)
        {
            if (candidate.Name == rootName)
            {
                root = candidate;
                break;
            }
        }

        if (root is null || slash < 0)
            return root;
        return Walk(root.Transform, target[(slash + 1)..].Split('/'), 0);
    }

    /// <summary>The object at a relative path from its start, or null; <paramref name="instance"/> is null outside templates.</summary>
    public static SceneObject? FindRelative(string target, SceneObject holder, SceneObject? instance)
    {
        var parts = target.Split('/');
        Transform? start = parts[0] switch
        {
            INSTANCE => instance?.Transform,
            HOLDER => holder.Transform,
            _ => holder.Transform.Parent,
        };
        return start is null ? null : Walk(start, parts, 1);
    }

    private static SceneObject? Walk(Transform start, string[] parts, int from)
    {
        var current = start;
        for (var i = from; i < parts.Length; i++)
        {
            var next = parts[i] switch
            {
                PARENT => current.Parent,
                INSTANCE => current,
                _ => Child(current, parts[i]),
            };
            if (next is null)
                return null;
            current = next;
        }

        return current.SceneObject;
    }

    private static Transform? Child(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.Name == name)
                return parent.GetChild(i);
        }

        return null;
    }
}
