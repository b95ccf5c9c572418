using System.Reflection;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Engine.UI;

/// <summary>
/// One authored reaction of a button: a public method of a component on an object, called with no argument or with
/// <see cref="Argument"/> converted to the method's one parameter (text, whole number, number or true/false).
/// </summary>
public sealed class ButtonCall : IDeepCopyable
{
    public SceneObject? Target;

    /// <summary>The component's type name, as content names component types.</summary>
    public string Component = string.Empty;

    public string Method = string.Empty;

    /// <summary>Null calls the method without arguments.</summary>
    public string? Argument;

    private Component? _receiver;
    private MethodInfo? _method;
    private object?[]? _arguments;

    /// <summary>How the call reads in messages: "TournamentMenu.EditName(\"x\") on 'Menu'".</summary>
    public string Describe()
    {
        var argument = Argument is null ? string.Empty : $"\"{Argument}\"";
        return $"{Component}.{Method}({argument}) on '{Target?.Name ?? "no object"}'";
    }

    /// <summary>Finds the component and the method; the reason it cannot be called, or null when it can.</summary>
    internal string? Bind()
    {
        _receiver = null;
        _method = null;
        if (Target is null)
            return "it has no target object";
        Type? type;
        try
        {
            type = ContentTypes.FindComponent(Component);
        }
        catch (ContentException ambiguous)
        {
            return ambiguous.Message;
        }

        if (type is null)
            return $"there is no component type \"{Component}\"";
        var receiver = Target.GetComponent(type);
        if (receiver is null)
            return $"'{Target.Name}' has no {Component}";
        if (!FindMethod(type))
            return Argument is null
                ? $"{Component} has no public method {Method} without parameters"
                : $"{Component} has no public method {Method} taking one text, whole number, number or true/false parameter that \"{Argument}\" converts to";
        _receiver = receiver;
        return null;
    }

    internal void Invoke(Log log, string buttonName)
    {
        if (_method is null || _receiver is null)
            return;
        if (_receiver.IsDestroyed)
        {
            log.Error($"Button '{buttonName}': cannot call {Describe()}: its component was destroyed");
            return;
        }

        _method.Invoke(_receiver, BindingFlags.DoNotWrapExceptions, binder: null, _arguments, culture: null);
    }

    private bool FindMethod(Type type)
    {
        MethodInfo? textMethod = null;
        foreach (var candidate in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (candidate.Name != Method || candidate.ContainsGenericParameters)
                continue;
            var parameters = candidate.GetParameters();
            if (Argument is null)
            {
                if (parameters.Length == 0)
                    return Use(candidate, null);
                continue;
            }

            if (parameters.Length != 1)
                continue;
            var parameterType = parameters[0].ParameterType;
            if (parameterType == typeof(string))
                textMethod = candidate;
            else if (CallArgument.TryConvert(Argument, parameterType, out var converted))
                return Use(candidate, [converted]);
        }

        // A text parameter takes any argument, so it is the choice only when no typed overload accepts it.
        return textMethod is not null && Use(textMethod, [Argument]);
    }

    private bool Use(MethodInfo method, object?[]? arguments)
    {
        _method = method;
        _arguments = arguments;
        return true;
    }

    public object DeepCopy(Func<object?, object?> remap) => new ButtonCall
    {
        Target = (SceneObject?)remap(Target),
        Component = Component,
        Method = Method,
        Argument = Argument,
    };
}
