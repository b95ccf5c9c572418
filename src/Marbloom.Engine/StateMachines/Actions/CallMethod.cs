using System.Reflection;
using Marbloom.Engine.Content;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Calls a public operation of a component on an object with arguments, once or every frame, as graphs call the game's
/// managers; with <see cref="storeResult"/> what it returns goes to a variable of its kind. A call boxes its arguments
/// and result, so keep calling every frame for what needs it; an operation that returns nothing and takes none, one or
/// two arguments of its parameters' own kinds is called without allocating.
/// </summary>
public sealed class CallMethod : EveryFrameAction, IValidatedAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public string component = string.Empty;
    public string method = string.Empty;
    public List<ArgumentParam> parameters = [];
    public Param? storeResult;

    private Type? _componentType;
    private MethodInfo? _method;
    private Action<object, List<ArgumentParam>>? _plainCall;
    private object?[] _arguments = [];

    public string? Validate()
    {
        _method = null;
        _plainCall = null;
        try
        {
            _componentType = ContentTypes.FindComponent(component);
        }
        catch (ContentException ambiguous)
        {
            return $"{nameof(CallMethod)}: {ambiguous.Message}";
        }

        if (_componentType is null)
            return $"{nameof(CallMethod)}: unknown component \"{component}\"";
        var found = MethodMatch.Find(_componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public), method, parameters);
        if (found is null)
            return $"{nameof(CallMethod)}: {component} has no public operation {method} taking {MethodMatch.Describe(parameters)}";
        if (MethodMatch.CheckResult(found, storeResult) is { } problem)
            return $"{nameof(CallMethod)}: {problem}";
        _method = found;
        _plainCall = PlainInstanceCall.TryBind(found, parameters);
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

        var owner = target.Resolve(Machine);
        if (PartOrFinish(owner, owner?.GetComponent(_componentType!), component) is not { } receiver)
            return;

        if (_plainCall is not null)
            _plainCall(receiver, parameters);
        else
            MethodMatch.Invoke(_method!, receiver, parameters, _arguments, storeResult);
    }
}
