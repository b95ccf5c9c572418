using System.Collections.Concurrent;
using System.Reflection;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Content;

/// <summary>
/// Types by the names content files use: the plain class name when it is unique among the concrete subclasses of a base
/// in the registered assemblies, or the full name. The engine's own assembly is always registered; a host registers the
/// game's, and tests and benchmarks the assemblies whose types their content names.
/// </summary>
public static class ContentTypes
{
    private static readonly Lock _gate = new();
    private static Registry _registry = new([typeof(ContentTypes).Assembly]);

    /// <summary>Lets content name the exported types of the assembly; registering it again changes nothing.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            var assemblies = _registry.Assemblies;
            if (Array.IndexOf(assemblies, assembly) >= 0)
                return;

            // A fresh cache: a name that found nothing, or one type, before may now find another or become ambiguous.
            Volatile.Write(ref _registry, new Registry([.. assemblies, assembly]));
        }
    }

    /// <summary>A component type that content may add to an object (never a transform).</summary>
    public static Type? FindComponent(string name)
    {
        var type = Find(typeof(Component), name);
        return type is not null && typeof(Transform).IsAssignableFrom(type) ? null : type;
    }

    /// <exception cref="ContentException">The plain name is used by more than one type.</exception>
    public static Type? Find(Type baseType, string name)
    {
        var registry = Volatile.Read(ref _registry);
        return registry.ByName.GetOrAdd((baseType, name), static (key, assemblies) => Search(assemblies, key.Base, key.Name), registry.Assemblies);
    }

    private static Type? Search(Assembly[] assemblies, Type baseType, string name)
    {
        Type? found = null;
        foreach (var assembly in assemblies)
        {
            foreach (var type in ExportedTypes(assembly))
            {
                // Any class at all may be named by callers of static operations, static classes included.
                var anyClass = baseType == typeof(object);
                if (!baseType.IsAssignableFrom(type) || (type.IsAbstract && !anyClass) || type.ContainsGenericParameters)
                    continue;
                if (type.FullName == name)
                    return type;
                if (type.Name == name)
                {
                    if (found is not null && found != type)
                        throw new ContentException($"the name '{name}' is ambiguous: {found.FullName} and {type.FullName}; use the full name");
                    found = type;
                }
            }
        }

        return found;
    }

    private static Type[] ExportedTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (NotSupportedException)
        {
            return [];
        }
    }

    private sealed class Registry(Assembly[] assemblies)
    {
        public Assembly[] Assemblies { get; } = assemblies;

        public ConcurrentDictionary<(Type Base, string Name), Type?> ByName { get; } = new();
    }
}
