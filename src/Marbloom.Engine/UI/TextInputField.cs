using Marbloom.Engine.Core;
using Marbloom.Engine.Input;

namespace Marbloom.Engine.UI;

/// <summary>
/// A label the player edits with the on-screen keyboard: <see cref="Edit"/> (a button's call) opens the keyboard with
/// the label's text, the label follows the typing, and an edit that is cancelled or loses focus puts the old text back.
/// </summary>
public sealed class TextInputField : Component
{
    public TextLabel? Label;

    /// <summary>Longest text in UTF-16 units; 0 for no limit.</summary>
    public int MaxLength;

    private KeyboardHandle? _keyboard;
    private string _before = string.Empty;

    public string Text => Label?.Text ?? string.Empty;

    public void Edit()
    {
        _before = Text;
        _keyboard = Runtime.Keyboard.Open(_before);
    }

    public void SetText(string text)
    {
        _keyboard?.Close();
        _keyboard = null;
        if (Label is not null)
            Label.Text = text;
    }

    protected override void OnUpdate()
    {
        if (_keyboard is null || Label is null)
            return;
        if (_keyboard.Active)
        {
            if (MaxLength > 0 && _keyboard.Text.Length > MaxLength)
                _keyboard.Text = _keyboard.Text[..MaxLength];
            Label.Text = _keyboard.Text;
            return;
        }

        Label.Text = _keyboard.Status == KeyboardStatus.Done ? _keyboard.Text : _before;
        _keyboard = null;
    }

    protected override void OnDisable()
    {
        _keyboard?.Close();
        _keyboard = null;
    }
}
