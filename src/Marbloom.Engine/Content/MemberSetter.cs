/*
 * Finds by reflection how a named member of a type is written, and returns its declared type with
 * a delegate that sets it. Answers are cached per type and name, misses included.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Marbloom.Engine.Content;

/// <summary>The members of a component type that content may set: public fields and public settable properties.</summary>
internal static class MemberSetter
{
    private static readonly ConcurrentDictionary<(Type, string), (Type Type, Action<object, object?> Set)?> _cache = new();

    public static bool TryFind(Type owner, string name, out Type memberType, out Action<object, object?> set)
    {
        var found = _cache.GetOrAdd((owner, name), static key => Search(key.Item1, key.Item2));
        memberType = found?.Type ?? typeof(void);
        // A miss hands back a setter that does nothing, so a caller that ignores the result would
        // lose the value silently.
        set = found?.Set ?? (static (_, _) => { });
        return found is not null;
    }

    private static (Type, Action<object, object?>)? Search(Type owner, string name)
    {
        // Names are case-sensitive. A property setter that throws surfaces as
        // TargetInvocationException, which SceneBuild.Fields unwraps.
        var field = owner.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field is not null && !field.IsInitOnly)
            return (field.FieldType, field.SetValue);
        var property = owner.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (property?.SetMethod is { IsPublic: true })
            return (property.PropertyType, property.SetValue);
        return null;
    }
}
