using System.Collections.Concurrent;
using System.Reflection;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Content;

/// <summary>
/// Component types by the names content files use: the plain class name when it is unique across the loaded Marbloom
/// assemblies, or the full name.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> _byName = new(StringComparer.Ordinal);

    public static Type? Find(string name) => _byName.GetOrAdd(name, static n => Search(n));

    private static Type? Search(string name)
    {
        EnsureGameAssemblyLoaded();
        Type? found = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name?.StartsWith("Marbloom.", StringComparison.Ordinal) != true)
                continue;
            foreach (var type in ExportedTypes(assembly))
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
                    continue;
                if (type.FullName == name)
                    return type;
                if (type.Name == name)
                {
                    if (found is not null && found != type)
                        throw new ContentException($"Component name '{name}' is ambiguous: {found.FullName} and {type.FullName}; use the full name.");
                    found = type;
                }
            }
        }

        return found;
    }

    /// <summary>The game's components live in an assembly that may not have been touched yet when the first scene loads.</summary>
    private static void EnsureGameAssemblyLoaded()
    {
        try
        {
            Assembly.Load("Marbloom.Game");
        }
        catch (FileNotFoundException)
        {
            // Engine-only programs (the engine's own tests) have no game assembly; engine components still resolve.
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
