using System.Numerics;
using Marbloom.Engine.Mathematics;

namespace Marbloom.Engine.Core;

/// <summary>
/// Placement of a scene object relative to its parent (local position, rotation, scale) and its ordered children.
/// World values are worked out from the chain of parents when asked for.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Components on this object, and on it and its descendants, that cache their world placement and must hear of moves.
    private int _ownWatchers;
    private int _subtreeWatchers;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            NotifyMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            NotifyMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            NotifyMoved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set
        {
            _localRotation = Rotations.FromEuler(value);
            NotifyMoved();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Maps a point of this transform's space to world space (row vectors: point * matrix).</summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain; exact without rotations, approximate with them.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene) as its last child.
    /// With <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were;
    /// without it the local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        SceneObject.ThrowIfDestroyed();
        if (parent == Parent)
            return;
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        RemoveFromSiblings();
        Parent?.AddSubtreeWatchers(-_subtreeWatchers);
        Parent = parent;
        parent?.AddSubtreeWatchers(_subtreeWatchers);
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene)
                MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }

        NotifyMoved();
        SceneObject.RefreshActiveInHierarchy();
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = Parent; t is not null; t = t.Parent)
        {
            if (t == ancestor)
                return true;
        }

        return false;
    }

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a slash-separated path of child names ("Panel/Title"), or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < current._children.Count; i++)
            {
                if (current._children[i].SceneObject.Name == part)
                {
                    next = current._children[i];
                    break;
                }
            }

            if (next is null)
                return null;
            current = next;
        }

        return current;
    }

    internal void AttachChildDuringBuild(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        AddSubtreeWatchers(child._subtreeWatchers);
    }

    internal void DetachFromHierarchy()
    {
        RemoveFromSiblings();
        Parent?.AddSubtreeWatchers(-_subtreeWatchers);
    }

    /// <summary>Counts one more <see cref="IPlacementWatcher"/> component of this object that wants to hear of every change of its world placement.</summary>
    internal void WatchPlacement()
    {
        _ownWatchers++;
        AddSubtreeWatchers(1);
    }

    internal void UnwatchPlacement()
    {
        _ownWatchers--;
        AddSubtreeWatchers(-1);
    }

    /// <summary>Tells the watchers on this transform and below that their world placement changed; free when there are none.</summary>
    protected void NotifyMoved()
    {
        if (_subtreeWatchers != 0)
            TellWatchers();
    }

    private void TellWatchers()
    {
        if (_ownWatchers != 0)
        {
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPlacementWatcher watcher)
                    watcher.PlacementChanged();
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i]._subtreeWatchers != 0)
                _children[i].TellWatchers();
        }
    }

    private void AddSubtreeWatchers(int delta)
    {
        if (delta == 0)
            return;
        for (var t = this; t is not null; t = t.Parent)
            t._subtreeWatchers += delta;
    }

    private List<Transform> Siblings => Parent is null ? SceneObject.Scene.Roots : Parent._children;

    private void RemoveFromSiblings()
    {
        if (Parent is null)
            SceneObject.Scene.RemoveRoot(this);
        else
            Parent._children.Remove(this);
    }

    private void MoveToScene(Scene scene)
    {
        SceneObject.Scene = scene;
        for (var i = 0; i < _children.Count; i++)
            _children[i].MoveToScene(scene);
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
