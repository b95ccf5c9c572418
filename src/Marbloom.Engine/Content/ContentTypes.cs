using System.Collections.Concurrent;
using System.Reflection;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Content;

/// <summary>
/// Types by the names content files use: the plain class name when it is unique among the concrete subclasses of a base
/// in the Marbloom assemblies, or the full name.
/// </summary>
public static class ContentTypes
{
    private static readonly ConcurrentDictionary<(Type Base, string Name), Type?> _byName = new();

    /// <summary>A component type that content may add to an object (never a transform).</summary>
    public static Type? FindComponent(string name)
    {
        var type = Find(typeof(Component), name);
        return type is not null && typeof(Transform).IsAssignableFrom(type) ? null : type;
    }

    /// <exception cref="ContentException">The plain name is used by more than one type.</exception>
    public static Type? Find(Type baseType, string name) => _byName.GetOrAdd((baseType, name), static key => Search(key.Base, key.Name));

    private static Type? Search(Type baseType, string name)
    {
        EnsureGameAssemblyLoaded();
        Type? found = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name?.StartsWith("Marbloom.", StringComparison.Ordinal) != true)
                continue;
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

    /// <summary>The game's types live in an assembly that may not have been touched yet when the first scene loads.</summary>
    private static void EnsureGameAssemblyLoaded()
    {
        try
        {
            Assembly.Load("Marbloom.Game");
        }
        catch (FileNotFoundException)
        {
            // Engine-only programs (the engine's own tests) have no game assembly; engine types still resolve.
        }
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
}
