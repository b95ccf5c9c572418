using System.Numerics;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

internal enum InputEventKind
{
    Pointer,
    Text,
    Key,
    Paste,
    SelectAll,
}

/// <summary>
/// One line of an input recording: the touch moved or changed, characters were typed, text was pasted, select-all was
/// pressed, or a key was pressed.
/// </summary>
internal readonly record struct InputEvent(long Frame, InputEventKind Kind, Vector2 Position = default, bool Down = false, string? Text = null, KeyboardKey Key = KeyboardKey.Null);
