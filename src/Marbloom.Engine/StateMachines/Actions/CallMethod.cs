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
        foreach (var candidate in _componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (candidate.Name == method && Accepts(candidate.GetParameters()))
            {
                _method = candidate;
                _arguments = new object?[parameters.Count];
                return null;
            }
        }

        return $"{nameof(CallMethod)}: {component} has no public operation {method} taking {string.Join(", ", parameters.Select(p => p.Value.ValueType.Name))}";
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

        var target = gameObject.Resolve(Machine)?.GetComponent(_componentType!);
        if (target is null)
        {
            Machine.LogError($"{nameof(CallMethod)}: '{gameObject.Resolve(Machine)?.Name ?? "no object"}' has no {component}");
            Finish();
            return;
        }

        for (var i = 0; i < parameters.Count; i++)
            _arguments[i] = parameters[i].BoxedValue;
        _method!.Invoke(target, _arguments);
    }

    private bool Accepts(ParameterInfo[] formal)
    {
        if (formal.Length != parameters.Count)
            return false;
        for (var i = 0; i < formal.Length; i++)
        {
            var given = parameters[i].Value.ValueType;
            var wanted = formal[i].ParameterType;
            if (!wanted.IsAssignableFrom(Nullable.GetUnderlyingType(given) ?? given))
                return false;
        }

        return true;
    }
}
