using Marbloom.Engine;
using Marbloom.Engine.Input;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>
/// Hands a frame's input to the game: the touch always; select-all, pasted and typed text, Backspace, Enter (finish) and
/// Escape (cancel) to the on-screen keyboard while it is open, in that order; otherwise Escape is the back key, and the
/// rest goes to nothing.
/// </summary>
internal static class InputFeed
{
    public static void Apply(Runtime runtime, FrameInput input)
    {
        runtime.Pointer.Feed(input.PointerPosition, input.PointerDown);
        var keyboard = runtime.Keyboard;
        if (!keyboard.IsVisible)
        {
            if (input.Pressed(KeyboardKey.Escape))
                runtime.Application.PressBack();
            return;
        }
        if (input.SelectAll)
            keyboard.SelectAll();
        if (input.Pasted.Length > 0)
            keyboard.Paste(input.Pasted.ToString());
        foreach (var chunk in input.Text.GetChunks())
            keyboard.Type(chunk.Span);
        foreach (var key in input.Keys)
            Press(keyboard, key);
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
