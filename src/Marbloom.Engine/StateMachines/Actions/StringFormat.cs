using System.Globalization;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>
/// Fills the {0}, {1}, ... placeholders of a format with arguments, formatted in the invariant culture, into a string
/// variable, once or every frame. A literal format that does not fit its arguments stops the load; one that comes from a
/// variable is checked when it is used, and a bad one is logged and stores nothing.
/// </summary>
public sealed class StringFormat : EveryFrameAction, IValidatedAction
{
    public Param<string> format = new(string.Empty);
    public List<ArgumentParam> parameters = [];
    public Param<string> storeResult = Param<string>.None();

    private object?[] _arguments = [];

    public string? Validate()
    {
        _arguments = new object?[parameters.Count];
        if (format.IsNone || format.VariableName is not null)
            return null;
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, format.Value ?? string.Empty, _arguments);
            return null;
        }
        catch (FormatException)
        {
            return $"{nameof(StringFormat)}: the format \"{format.Value}\" does not fit its {parameters.Count} argument(s); placeholders count from {{0}}, and a brace of the text is written twice";
        }
    }

    protected override void Apply()
    {
        if (_arguments.Length != parameters.Count)
            _arguments = new object?[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
            _arguments[i] = parameters[i].BoxedValue;
        try
        {
            storeResult.Value = string.Format(CultureInfo.InvariantCulture, format.Value ?? string.Empty, _arguments);
        }
        catch (FormatException)
        {
            Machine.LogError($"{nameof(StringFormat)}: the format \"{format.Value}\" does not fit its {parameters.Count} argument(s)");
            Finish();
        }
    }
}
