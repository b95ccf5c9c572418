using Marbloom.Engine.Content;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.Core;

/// <summary>
/// The loaded scenes. Loading a scene replaces every loaded scene but the one that holds the objects kept across loads.
/// </summary>
public sealed class SceneManager
{
    private const string PERSISTENT_SCENE_NAME = "KeptAcrossLoads";
    private readonly Runtime _runtime;
    private readonly List<Scene> _loaded = [];
    private Scene? _persistent;
    private string? _requestedScene;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Templates = new Scene(runtime, "Templates", runsObjects: false);
        ActiveScene = CreateScene("Untitled");
        runtime.Loop.AddSystem(new RequestedLoad(this));
    }

    /// <summary>
    /// Loads the content scene "scenes/NAME.json" once this frame's steps are done, so the objects that asked for it
    /// finish their frame first; the last request of a frame wins. A scene that cannot be loaded is logged as an error
    /// naming it, and the loaded scenes play on.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        _requestedScene = sceneName;
    }

    /// <summary>The scene in which new objects and copies are created.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds templates read from content: their objects keep their authored switches but never run.</summary>
    public Scene Templates { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Adds an empty scene beside the loaded ones.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(_runtime, name, runsObjects: true);
        _loaded.Add(scene);
        return scene;
    }

    /// <summary>Unloads every scene except the kept objects, and makes a new empty scene the active one.</summary>
    public Scene LoadEmptyScene(string name)
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            if (_loaded[i] != _persistent)
                Unload(_loaded[i]);
        }

        ActiveScene = CreateScene(name);
        return ActiveScene;
    }

    public void Unload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_loaded.Remove(scene))
            return;
        for (var i = scene.Roots.Count - 1; i >= 0; i--)
            scene.Roots[i].SceneObject.DestroyImmediate();
        scene.IsLoaded = false;
        if (ActiveScene == scene)
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : CreateScene("Untitled");
    }

    /// <summary>Moves a root object into the scene that survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent is not null)
            obj.Transform.SetParent(null);
        _persistent ??= CreateScene(PERSISTENT_SCENE_NAME);
        if (obj.Scene == _persistent)
            return;
        obj.Scene.RemoveRoot(obj.Transform);
        SetSceneRecursive(obj.Transform, _persistent);
        _persistent.AddRoot(obj.Transform);
    }

    /// <summary>Every component of the type (which may be an interface) on objects of the loaded scenes, in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var s = 0; s < _loaded.Count; s++)
        {
            var roots = _loaded[s].Roots;
            for (var i = 0; i < roots.Count; i++)
                roots[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s < _loaded.Count; s++)
        {
            var roots = _loaded[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = roots[i].SceneObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }

        return null;
    }

    /// <summary>The first object with the tag in the loaded scenes, in hierarchy order, active ones only; it allocates nothing, so it may run every frame.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var s = 0; s < _loaded.Count; s++)
        {
            var roots = _loaded[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindActiveWithTag(roots[i], tag);
                if (found is not null)
                    return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActiveWithTag(Transform node, string tag)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Tag == tag)
            return obj;
        for (var i = 0; i < node.ChildCount; i++)
        {
            var found = FindActiveWithTag(node.GetChild(i), tag);
            if (found is not null)
                return found;
        }

        return null;
    }

    private void LoadRequested()
    {
        if (_requestedScene is not { } name)
            return;
        _requestedScene = null;
        try
        {
            new SceneLoader(_runtime).Load(name);
        }
        catch (ContentException failure)
        {
            _runtime.Log.Error($"Scene \"{name}\" was not loaded: {failure.Message}");
        }
    }

    private static void SetSceneRecursive(Transform transform, Scene scene)
    {
        transform.SceneObject.Scene = scene;
        for (var i = 0; i < transform.ChildCount; i++)
            SetSceneRecursive(transform.GetChild(i), scene);
    }

    private sealed class RequestedLoad(SceneManager scenes) : IFrameSystem
    {
        public void Advance(GameClock clock) => scenes.LoadRequested();
    }
}
