using System.Numerics;
using System.Text;
using Marbloom.Engine;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>
/// The window's mouse as the game's one touch (the left button is the finger, the position scaled to screen pixels)
/// and its keyboard.
/// </summary>
internal sealed class WindowInput(Runtime runtime) : IInputSource
{
    public void Read(long frame, FrameInput input)
    {
        input.ClearEvents();
        var screen = runtime.Screen;
        var toScreen = new Vector2(screen.Width / (float)Raylib.GetScreenWidth(), screen.Height / (float)Raylib.GetScreenHeight());
        input.PointerPosition = Raylib.GetMousePosition() * toScreen;
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        // The queues are drained every frame so that keys pressed while nothing listens do not turn up in a later edit.
        Span<char> units = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
                input.Text.Append(units[..rune.EncodeToUtf16(units)]);
        }

        // The queue of pressed keys also holds a key pressed and released within one frame, which the key states miss.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            input.Keys.Add(key);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.Keys.Add(KeyboardKey.Backspace);
    }
}
