using Marbloom.Engine.UI;

namespace Marbloom.Engine.StateMachines.Actions;

/// <summary>Sets the text of the text label on an object, once or every frame.</summary>
public sealed class SetLabelText : EveryFrameAction
{
    public OwnerOrObjectParam gameObject = OwnerOrObjectParam.Owner();
    public Param<string> text = new(string.Empty);

    protected override void Apply()
    {
        var target = gameObject.Resolve(Machine);
        if (PartOrFinish(target, target?.GetComponent<TextLabel>(), "text label") is { } label)
            label.Text = text.Value ?? string.Empty;
    }
}
