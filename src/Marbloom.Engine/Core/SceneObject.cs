namespace Marbloom.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active switch, a transform and an ordered list of components.
/// Objects are thin; behaviour lives in components.
/// </summary>
public sealed class SceneObject
{
    public const string UNTAGGED = "Untagged";

    /// <summary>Layers are numbered 0 to 31, so that a 32-bit mask can name any set of them.</summary>
    public const int LAYER_COUNT = 32;

    private readonly List<Component> _components = [];
    private int _layer;

    internal SceneObject(Scene scene, string name, bool withRectTransform)
    {
        Scene = scene;
        Name = name;
        Transform = withRectTransform ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        _components.Add(Transform);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = UNTAGGED;

    /// <summary>The object's layer, 0 to 31; physics queries pick objects by a mask of layers.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= LAYER_COUNT)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Scene object '{Name}' cannot take layer {value}: layers run from 0 to {LAYER_COUNT - 1}.");
            _layer = value;
        }
    }

    public Scene Scene { get; internal set; }

    public Runtime Runtime => Scene.Runtime;

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The object's own switch.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and all its parents are active, inside a scene that runs (not a template store).</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True from <see cref="Destroy"/> until the end of the frame, when the object and its descendants go.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds a component without running its steps; the caller fills its fields first (content loading, copying).</summary>
    internal void AttachDormant(Component component)
    {
        ThrowIfDestroyed();
        component.SceneObject = this;
        _components.Add(component);
    }

    /// <summary>Runs the creation and enable steps of components that have not had them, if the object is active.</summary>
    internal void WakeComponents()
    {
        if (!ActiveInHierarchy)
            return;
        for (var i = 0; i < _components.Count && ActiveInHierarchy && !IsDestroyed; i++)
        {
            var component = _components[i];
            component.RunCreate();
            if (ActiveInHierarchy && !component.IsDestroyed)
                component.SyncLive();
        }
    }

    private void Attach(Component component)
    {
        AttachDormant(component);
        if (ActiveInHierarchy)
        {
            component.RunCreate();
            if (!component.IsDestroyed && ActiveInHierarchy)
                component.SyncLive();
        }
    }

    /// <summary>The first component of the type, which may be an interface, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
                return match;
        }

        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
                return _components[i];
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Scene object '{Name}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Lists the components of the type on this object and its descendants, depth first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Switches the object on or off. Turning it off runs the disable steps of its live components and of its descendants'
    /// and stops their routines and timers; turning it on runs the creation steps still due, then the enable steps.
    /// </summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (ActiveSelf == active)
            return;
        ActiveSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var parentActive = parent is null ? Scene.RunsObjects : parent.SceneObject.ActiveInHierarchy;
        var nowActive = ActiveSelf && parentActive && !IsDestroyed;
        if (nowActive == ActiveInHierarchy)
            return;
        ActiveInHierarchy = nowActive;
        if (nowActive)
            WakeComponents();
        else
            SleepComponents();

        // A child may leave the list while it wakes (one that destroys itself at creation): then the next child has
        // moved into its slot and must not be skipped.
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            child.SceneObject.RefreshActiveInHierarchy();
            if (i >= transform.ChildCount || transform.GetChild(i) != child)
                i--;
        }
    }

    private void SleepComponents()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            component.SyncLive();
            component.StopAllRoutines();
            component.StopAllRepeating();
        }
    }

    /// <summary>Destroys the object and its descendants at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsPendingDestroy)
            return;
        IsPendingDestroy = true;
        Runtime.Loop.QueueDestroy(this);
    }

    /// <summary>Destroys the object and its descendants now: disable steps, then destroy steps, then it leaves its scene.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
            return;
        var transform = Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
            transform.GetChild(i).SceneObject.DestroyImmediate();

        ActiveInHierarchy = false;
        for (var i = 0; i < _components.Count; i++)
            _components[i].RunDestroy();
        IsDestroyed = true;
        transform.DetachFromHierarchy();
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Scene object '{Name}' has been destroyed.");
    }

    public override string ToString() => Name;
}
