namespace Marbloom.Engine.Core;

/// <summary>A set of root objects that are loaded and unloaded together.</summary>
public sealed class Scene
{
    internal Scene(Runtime runtime, string name, bool runsObjects)
    {
        Runtime = runtime;
        Name = name;
        RunsObjects = runsObjects;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>False for a store of templates: its objects keep their switches but never run.</summary>
    public bool RunsObjects { get; }

    internal List<Transform> Roots { get; } = [];

    public IReadOnlyList<Transform> RootTransforms => Roots;

    /// <summary>Creates an active, empty object, at the root or under <paramref name="parent"/>, with its creation steps run.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Create(name, parent, withRectTransform: false, active: true);

    /// <summary>Creates an active object with a rect transform for the UI.</summary>
    public SceneObject CreateUIObject(string name, Transform? parent = null) => Create(name, parent, withRectTransform: true, active: true);

    internal SceneObject Create(string name, Transform? parent, bool withRectTransform, bool active)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsLoaded)
            throw new InvalidOperationException($"Scene '{Name}' is not loaded.");
        var obj = new SceneObject(this, name, withRectTransform);
        if (!active)
            obj.SetActive(false);
        if (parent is null)
        {
            AddRoot(obj.Transform);
            obj.RefreshActiveInHierarchy();
        }
        else
        {
            if (parent.SceneObject.Scene != this)
                obj.Scene = parent.SceneObject.Scene;
            parent.AttachChildDuringBuild(obj.Transform);
            obj.RefreshActiveInHierarchy();
        }

        return obj;
    }

    internal void AddRoot(Transform transform) => Roots.Add(transform);

    /// <summary>Takes a root built outside any scene (by the content loader) and runs its objects' steps.</summary>
    internal void AdoptBuiltRoot(SceneObject root)
    {
        SetScene(root.Transform);
        AddRoot(root.Transform);
        root.RefreshActiveInHierarchy();
    }

    private void SetScene(Transform transform)
    {
        transform.SceneObject.Scene = this;
        for (var i = 0; i < transform.ChildCount; i++)
            SetScene(transform.GetChild(i));
    }

    internal void RemoveRoot(Transform transform) => Roots.Remove(transform);

    /// <summary>Every object of the scene, depth first in child order.</summary>
    public void GetAllObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < Roots.Count; i++)
            Collect(Roots[i], results);
    }

    public SceneObject? FindObject(string name)
    {
        var all = new List<SceneObject>();
        GetAllObjects(all);
        return all.Find(o => o.Name == name);
    }

    private static void Collect(Transform transform, List<SceneObject> results)
    {
        results.Add(transform.SceneObject);
        for (var i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i), results);
    }

    public override string ToString() => Name;
}
