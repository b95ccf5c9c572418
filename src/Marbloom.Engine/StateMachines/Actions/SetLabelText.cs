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
        if (PartOrFinish(obj, obj?.GetComponent<TextLabel>(), "text label") is { } label)
            label.Text = text.Value ?? string.Empty;
    }
}
