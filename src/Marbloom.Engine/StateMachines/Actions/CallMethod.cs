using System.Reflection;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Calls a public operation of a component on an object with arguments, as graphs call the game's managers. Calling every
/// frame boxes the arguments, so keep it for entries.
/// </summary>
public sealed class CallMethod : StateAction, IValidatedAction
{
    public OwnerOrObjectParam gameObject = OwnerOrObjectParam.Owner();
    public string component = string.Empty;
    public string method = string.Empty;
    public List<ArgumentParam> parameters = [];
    public bool everyFrame;

    private Type? _componentType;
    private MethodInfo? _method;
    private object?[] _arguments = [];

    public string? Validate()
    {
        _componentType = ContentTypes.FindComponent(component);
        if (_componentType is null)
            return $"{nameof(CallMethod)}: unknown component \"{component}\"";
        _method = MethodMatch.Find(_componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public), method, parameters);
        if (_method is null)
            return $"{nameof(CallMethod)}: {component} has no public operation {method} taking {MethodMatch.Describe(parameters)}";
        _arguments = new object?[parameters.Count];
        return null;
    }

    public override void OnEnter()
    {
        Call();
        if (!everyFrame)
            Finish();
    }

    public override void OnUpdate() => Call();

    private void Call()
    {
        if (_method is null && Validate() is { } problem)
        {
            Machine.LogError(problem);
            Finish();
            return;
        }

        var owner = gameObject.Resolve(Machine);
        if (PartOrFinish(owner, owner?.GetComponent(_componentType!), component) is not { } target)
            return;

        for (var i = 0; i < parameters.Count; i++)
            _arguments[i] = parameters[i].BoxedValue;
        _method!.Invoke(target, _arguments);
    }
}
