using System.Text;
using Marbloom.Engine.Input;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>
/// The physical keyboard as the on-screen one: typed characters, Backspace (with key repeat), Enter to finish and
/// Escape to cancel. While the keyboard is open Escape does not close the window.
/// </summary>
internal static class RaylibKeyboardFeed
{
    public static void Feed(OnScreenKeyboard keyboard)
    {
        // The queue is drained every frame so that keys pressed while nothing listens do not turn up in the next edit.
        Span<char> units = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (keyboard.IsVisible && Rune.TryCreate(codepoint, out var rune))
                keyboard.Type(units[..rune.EncodeToUtf16(units)]);
        }

        Raylib.SetExitKey(keyboard.IsVisible ? KeyboardKey.Null : KeyboardKey.Escape);
        // The queue of pressed keys also holds a key pressed and released within one frame, which the key states miss.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (keyboard.IsVisible)
                Press(keyboard, key);
        }

        if (keyboard.IsVisible && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            keyboard.Backspace();
    }

    private static void Press(OnScreenKeyboard keyboard, KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Backspace:
                keyboard.Backspace();
                break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                keyboard.Submit();
                break;
            case KeyboardKey.Escape:
                keyboard.Cancel();
                break;
        }
    }
}
