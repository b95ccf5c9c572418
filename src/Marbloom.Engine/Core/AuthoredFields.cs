/*
 * Walks a component's class chain by reflection once per type and caches the array, which all
 * callers share and must not modify.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Marbloom.Engine.Core;

/// <summary>The authored fields of a component type: public instance fields and fields marked <see cref="AuthoredAttribute"/>.</summary>
internal static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _cache = new();

    public static FieldInfo[] Of(Type type) => _cache.GetOrAdd(type, static t => Collect(t));

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is asked for its own.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are skipped even when marked.
                if (field.IsInitOnly || field.IsLiteral)
                    continue;
                if (field.IsPublic || field.IsDefined(typeof(AuthoredAttribute), inherit: false))
                    fields.Add(field);
            }
        }

        return [.. fields];
    }
}
