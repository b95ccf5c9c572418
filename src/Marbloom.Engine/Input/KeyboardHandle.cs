using System.Globalization;

namespace Marbloom.Engine.Input;

/// <summary>
/// One opening of the on-screen keyboard. The game reads and may rewrite <see cref="Text"/> while it is visible and
/// watches <see cref="Status"/> for the end; a handle that has ended stays ended.
/// </summary>
public sealed class KeyboardHandle
{
    private readonly OnScreenKeyboard _keyboard;
    private string _text;
    private int _maxLength;

    internal KeyboardHandle(OnScreenKeyboard keyboard, string text, KeyboardKind kind, bool autocorrection, bool multiline, bool secure)
    {
        _keyboard = keyboard;
        _text = text ?? string.Empty;
        Kind = kind;
        Autocorrection = autocorrection;
        Multiline = multiline;
        Secure = secure;
    }

    /// <summary>The text; setting it from code drops the selection.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            AllSelected = false;
        }
    }

    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    /// <summary>True while the keyboard is on screen for this handle.</summary>
    public bool Active => Status == KeyboardStatus.Visible;

    public KeyboardKind Kind { get; }

    /// <summary>Asked for by the caller; the desktop's physical keyboard has none to offer.</summary>
    public bool Autocorrection { get; }

    /// <summary>Asked for by the caller; the desktop panel shows one line, and Enter finishes the text.</summary>
    public bool Multiline { get; }

    /// <summary>The text is shown masked, as for a password.</summary>
    public bool Secure { get; }

    /// <summary>
    /// Longest text in text elements (characters as a player sees them); 0 for no limit. Typing and pasting stop there,
    /// and the keyboard shows the count against it.
    /// </summary>
    public int MaxLength
    {
        get => _maxLength;
        set => _maxLength = Math.Max(0, value);
    }

    /// <summary>The whole text is selected: what is typed or pasted next replaces it, and Backspace clears it.</summary>
    public bool AllSelected { get; private set; }

    /// <summary>How many times typing or a paste was cut short by <see cref="MaxLength"/>; the keyboard shakes on each.</summary>
    public int Refusals { get; private set; }

    /// <summary>The text's length in text elements.</summary>
    public int Length => ElementCount(_text);

    /// <summary>Hides the keyboard; closing one that is still visible counts as cancelling it.</summary>
    public void Close() => End(KeyboardStatus.Canceled);

    internal void End(KeyboardStatus status)
    {
        if (!Active)
            return;
        Status = status;
        _keyboard.Forget(this);
    }

    /// <summary>Selects the whole text; an empty text has nothing to select.</summary>
    internal void SelectAll() => AllSelected = _text.Length > 0;

    /// <summary>Adds typed or pasted units at the end, or in place of a selection, as far as the limit lets them.</summary>
    internal void Type(ReadOnlySpan<char> units)
    {
        var kept = units.Length <= 64 ? stackalloc char[units.Length] : new char[units.Length];
        var count = 0;
        foreach (var unit in units)
        {
            if (Accepts(unit))
                kept[count++] = unit;
        }

        if (count == 0)
            return;
        var start = AllSelected ? string.Empty : _text;
        AllSelected = false;
        var text = string.Concat(start, kept[..count]);
        if (_maxLength > 0 && ElementCount(text) > _maxLength)
        {
            text = text[..ElementsLength(text, _maxLength)];
            Refusals++;
        }

        _text = text;
    }

    /// <summary>Removes the last character, a surrogate pair as one, or the whole text when it is selected.</summary>
    internal void DeleteLast()
    {
        if (AllSelected)
        {
            AllSelected = false;
            _text = string.Empty;
            return;
        }

        var length = _text.Length;
        if (length == 0)
            return;
        var cut = length >= 2 && char.IsLowSurrogate(_text[length - 1]) && char.IsHighSurrogate(_text[length - 2]) ? 2 : 1;
        _text = _text[..(length - cut)];
    }

    private bool Accepts(char unit) => Kind == KeyboardKind.Number ? char.IsAsciiDigit(unit) : !char.IsControl(unit);

    private static int ElementCount(ReadOnlySpan<char> text)
    {
        var count = 0;
        while (text.Length > 0)
        {
            text = text[StringInfo.GetNextTextElementLength(text)..];
            count++;
        }

        return count;
    }

    /// <summary>How many units the first <paramref name="elements"/> text elements take.</summary>
    private static int ElementsLength(ReadOnlySpan<char> text, int elements)
    {
        var length = 0;
        for (var i = 0; i < elements && length < text.Length; i++)
            length += StringInfo.GetNextTextElementLength(text[length..]);
        return length;
    }
}
