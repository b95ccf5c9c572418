using System.Collections.Concurrent;
using System.Reflection;

namespace Marbloom.Engine.Core;

/// <summary>What the engine needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> _cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "OnUpdate");
        HasStart = Overrides(type, "OnStart");
    }

    /// <summary>True when the type overrides the per-frame step, so the frame loop must visit it.</summary>
    public bool HasUpdate { get; }

    /// <summary>True when the type overrides the start step; others are marked started without a queue entry.</summary>
    public bool HasStart { get; }

    public static ComponentTypeInfo Of(Type type) => _cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string stepName)
    {
        var method = type.GetMethod(stepName, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
