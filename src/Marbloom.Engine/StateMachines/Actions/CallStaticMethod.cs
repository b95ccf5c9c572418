using System.Reflection;
using Marbloom.Engine.Content;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Calls a public static operation of a game or engine class with arguments, once or every frame, as graphs call the
/// game's static helpers (the settings store, for one); with <see cref="storeResult"/> what it returns goes to a variable
/// of its kind. The class is named by its plain or full name among the registered content assemblies.
/// </summary>
public sealed class CallStaticMethod : EveryFrameAction, IValidatedAction
{
    public string className = string.Empty;
    public string method = string.Empty;
    public List<ArgumentParam> parameters = [];
    public Param? storeResult;

    private MethodInfo? _method;
    private object?[] _arguments = [];

    public string? Validate()
    {
        _method = null;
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
        var found = MethodMatch.Find(owner.GetMethods(BindingFlags.Static | BindingFlags.Public), method, parameters);
        if (found is null)
            return $"{nameof(CallStaticMethod)}: {className} has no public static operation {method} taking {MethodMatch.Describe(parameters)}";
        if (MethodMatch.CheckResult(found, storeResult) is { } problem)
            return $"{nameof(CallStaticMethod)}: {problem}";
        _method = found;
        _arguments = MethodMatch.Buffer(found);
        return null;
    }

    protected override void Apply()
    {
        if (_method is null && Validate() is { } problem)
        {
            Machine.LogError(problem);
            Finish();
            return;
        }

        MethodMatch.Invoke(_method!, null, parameters, _arguments, storeResult);
    }
}
