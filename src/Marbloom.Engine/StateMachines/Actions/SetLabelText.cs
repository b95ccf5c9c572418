using Marbloom.Engine.UI;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Sets the text of the text label on an object, once or every frame.</summary>
public sealed class SetLabelText : EveryFrameAction
{
    public OwnerOrObjectParam target = OwnerOrObjectParam.Owner();
    public Param<string> text = new(string.Empty);

    protected override void Apply()
    {
        var obj = target.Resolve(Machine);
        var label = obj?.GetComponent<TextLabel>();
        if (label is null)
        {
            Machine.LogError($"{nameof(SetLabelText)}: '{obj?.Name ?? "no object"}' has no text label");
            Finish();
            return;
        }

        label.Text = text.Value ?? string.Empty;
    }
}
