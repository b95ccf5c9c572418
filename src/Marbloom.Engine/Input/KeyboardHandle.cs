namespace Marbloom.Engine.Input;

/// <summary>
/// One opening of the on-screen keyboard. The game reads and may rewrite <see cref="Text"/> while it is visible and
/// watches <see cref="Status"/> for the end; a handle that has ended stays ended.
/// </summary>
public sealed class KeyboardHandle
{
    private readonly OnScreenKeyboard _keyboard;
    private string _text;

    internal KeyboardHandle(OnScreenKeyboard keyboard, string text, KeyboardKind kind, bool autocorrection, bool multiline, bool secure)
    {
        _keyboard = keyboard;
        _text = text ?? string.Empty;
        Kind = kind;
        Autocorrection = autocorrection;
        Multiline = multiline;
        Secure = secure;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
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

    /// <summary>Hides the keyboard; closing one that is still visible counts as cancelling it.</summary>
    public void Close() => End(KeyboardStatus.Canceled);

    internal void End(KeyboardStatus status)
    {
        if (!Active)
            return;
        Status = status;
        _keyboard.Forget(this);
    }

    internal void Type(ReadOnlySpan<char> units)
    {
        var kept = units.Length <= 64 ? stackalloc char[units.Length] : new char[units.Length];
        var count = 0;
        foreach (var unit in units)
        {
            if (Accepts(unit))
                kept[count++] = unit;
        }

        if (count > 0)
            _text = string.Concat(_text, kept[..count]);
    }

    /// <summary>Removes the last character; a surrogate pair goes as one.</summary>
    internal void DeleteLast()
    {
        var length = _text.Length;
        if (length == 0)
            return;
        var cut = length >= 2 && char.IsLowSurrogate(_text[length - 1]) && char.IsHighSurrogate(_text[length - 2]) ? 2 : 1;
        _text = _text[..(length - cut)];
    }

    private bool Accepts(char unit) => Kind == KeyboardKind.Number ? char.IsAsciiDigit(unit) : !char.IsControl(unit);
}
