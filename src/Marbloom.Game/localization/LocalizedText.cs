using Marbloom.Engine.Core;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Localization;

/// <summary>Shows the translation of <see cref="Key"/> in the text label of its own object.</summary>
public sealed class LocalizedText : Component
{
    public string Key = string.Empty;

    private TextLabel _text = null!;

    public void SetKey(string newKey)
    {
        ArgumentNullException.ThrowIfNull(newKey);
        Key = newKey;
        UpdateText();
    }

    public void UpdateText() => _text.Text = Globals.Localizer.Translate(Key);

    protected override void OnCreate() => _text = SceneObject.GetRequiredComponent<TextLabel>();

    // Translating at start rather than at creation lets the manager be created anywhere in the same scene.
    protected override void OnStart() => UpdateText();
}
