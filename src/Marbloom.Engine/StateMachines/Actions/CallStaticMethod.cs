using System.Reflection;
using Marbloom.Engine.Content;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Calls a public static operation of a game or engine class with arguments, as graphs call the game's static helpers
/// (the settings store, for one). The class is named by its plain or full name among the Marbloom assemblies.
/// </summary>
public sealed class CallStaticMethod : StateAction, IValidatedAction
{
    public string className = string.Empty;
    public string method = string.Empty;
    public List<ArgumentParam> parameters = [];

    private MethodInfo? _method;
    private object?[] _arguments = [];

    public string? Validate()
    {
        Type? owner;
        try
        {
            owner = ContentTypes.Find(typeof(object), className);
        }
        catch (ContentException ambiguous)
        {
            return $"{nameof(CallStaticMethod)}: {ambiguous.Message}";
        }

        if (owner is null)
            return $"{nameof(CallStaticMethod)}: unknown class \"{className}\"";
        _method = MethodMatch.Find(owner.GetMethods(BindingFlags.Static | BindingFlags.Public), method, parameters);
        if (_method is null)
            return $"{nameof(CallStaticMethod)}: {className} has no public static operation {method} taking {MethodMatch.Describe(parameters)}";
        _arguments = new object?[parameters.Count];
        return null;
    }

    public override void OnEnter()
    {
        if (_method is null && Validate() is { } problem)
        {
            Machine.LogError(problem);
            Finish();
            return;
        }

        for (var i = 0; i < parameters.Count; i++)
            _arguments[i] = parameters[i].BoxedValue;
        _method!.Invoke(null, _arguments);
        Finish();
    }
}
