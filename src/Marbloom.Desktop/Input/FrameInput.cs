using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>
/// The input of one frame, however it came (the window, or a replay file): where the one touch is and whether it is
/// down, the characters typed, and the keys pressed (a Backspace repeat counts as a press). One instance is reused for
/// every frame.
/// </summary>
internal sealed class FrameInput
{
    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public StringBuilder Text { get; } = new();

    public List<KeyboardKey> Keys { get; } = [];

    public bool Pressed(KeyboardKey key) => Keys.Contains(key);

    /// <summary>Clears the typed text and the key presses; the touch stays where it was.</summary>
    public void ClearEvents()
    {
        Text.Clear();
        Keys.Clear();
    }
}
