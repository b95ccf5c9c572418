using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Pooling;

/// <summary>
/// Pools of ready-made copies of template objects, so effects and decorations come and go during play without creating
/// or destroying objects. A parked copy is inactive under its pool's holder, in the order it was parked; a spawned copy
/// is active in the scene and not tracked. Pools are filled when the manager is created, grow on demand and never shrink.
/// </summary>
public sealed class PoolManager : Component
{
    private const string HOLDER_PREFIX = "Pool for: ";

    private static readonly Vector3 _managerPosition = new(-10f, 0f, 0f);

    /// <summary>The templates to pool, each carrying one <see cref="Poolable"/> component.</summary>
    public List<SceneObject> Templates = [];

    private readonly Dictionary<string, SceneObject> _poolTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _pools = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the copy parked longest out of the pool, puts it under <paramref name="parent"/> (null: the scene root) at the
    /// parent's origin with scale 1 and the pool's unrotated world orientation, activates it and names it after the pool.
    /// A parent that is destroyed, or is to be at the end of this frame, is logged and the copy goes to the scene root.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No template registered <paramref name="poolName"/>; nothing has changed.</exception>
    public SceneObject Spawn(string poolName, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(poolName);
        if (!_poolTemplates.TryGetValue(poolName, out var template))
            throw new KeyNotFoundException($"No pool template is registered under the name '{poolName}'.");

        if (parent is not null && IsGone(parent))
        {
            // A copy under it would go with it, out of reach of its pool for good.
            Log.Warning($"Spawn of '{poolName}' under '{parent.SceneObject.Name}', which is destroyed: the copy goes to the scene root instead.");
            parent = null;
        }

        var poolable = template.GetRequiredComponent<Poolable>();
        var holder = GetPool(poolable.PoolName).Transform;
        var parked = holder.ChildCount;
        if (parked < poolable.MinPoolCount)
            SpawnInPool(template, Math.Max(poolable.PoolStep, poolable.MinPoolCount - parked));
        else if (parked == 0)
            // A pool authored without a minimum must still have a copy to hand out.
            SpawnInPool(template, Math.Max(poolable.PoolStep, 1));

        var obj = holder.GetChild(0).SceneObject;
        var transform = obj.Transform;
        transform.SetParent(parent, keepWorldPlacement: true);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        obj.SetActive(true);
        obj.Name = poolName;
        obj.GetRequiredComponent<Poolable>().Spawned();
        return obj;
    }

    private static bool IsGone(Transform transform)
    {
        for (var node = transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.IsDestroyed || node.SceneObject.IsPendingDestroy)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Parks <paramref name="obj"/> at the back of the pool its <see cref="Poolable"/> names, reset and inactive, creating
    /// that pool if need be. An object without a <see cref="Poolable"/> is left alone.
    /// </summary>
    public void Unspawn(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var poolable = obj.GetComponent<Poolable>();
        if (poolable is null)
            return;

        var holder = GetPool(poolable.PoolName).Transform;
        var transform = obj.Transform;
        transform.SetParent(holder, keepWorldPlacement: true);
        // Re-parking a parked copy leaves its parent as it is, so send it to the back of the queue explicitly.
        transform.SetAsLastSibling();
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
        transform.LocalRotation = Quaternion.Identity;
        obj.SetActive(false);
        poolable.Unspawned();
    }

    protected override void OnCreate()
    {
        Globals.PoolManager = this;
        // Holders are made afterwards at the world origin and keep it, so parked copies lie clear of the manager's offset.
        Transform.LocalPosition = _managerPosition;
        StartupSpawn();
    }

    private void StartupSpawn()
    {
        for (var i = 0; i < Templates.Count; i++)
        {
            var template = Templates[i];
            var poolable = template.GetRequiredComponent<Poolable>();
            _poolTemplates[poolable.PoolName] = template;
            SpawnInPool(template, poolable.StartupPoolCount);
        }
    }

    private void SpawnInPool(SceneObject template, int startupCount)
    {
        for (var i = 0; i < startupCount; i++)
            Unspawn(Runtime.Instantiate(template));
    }

    private SceneObject GetPool(string poolName)
    {
        if (_pools.TryGetValue(poolName, out var holder))
            return holder;
        holder = SceneObject.Scene.CreateObject(HOLDER_PREFIX + poolName);
        holder.Transform.SetParent(Transform, keepWorldPlacement: true);
        _pools.Add(poolName, holder);
        return holder;
    }
}
