using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>
/// The input of one frame, however it came (the window, or a replay file): where the one touch is and whether it is
/// down, the characters typed, the text pasted, whether select-all was pressed, and the other keys pressed (a Backspace
/// repeat counts as a press). One instance is reused for every frame.
/// </summary>
internal sealed class FrameInput
{
    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public StringBuilder Text { get; } = new();

    /// <summary>Text pasted from the clipboard in this frame (Ctrl+V), kept as it came so a replay pastes the same.</summary>
    public StringBuilder Pasted { get; } = new();

    /// <summary>Ctrl+A was pressed in this frame.</summary>
    public bool SelectAll { get; set; }

    public List<KeyboardKey> Keys { get; } = [];

    public bool Pressed(KeyboardKey key) => Keys.Contains(key);

    /// <summary>Clears the typed text and the key presses; the touch stays where it was.</summary>
    public void ClearEvents()
    {
        Text.Clear();
        Pasted.Clear();
        SelectAll = false;
        Keys.Clear();
    }
}
