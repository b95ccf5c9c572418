using System.Numerics;
using System.Text;
using Marbloom.Engine;
using Marbloom.Engine.Platform;
using Raylib_cs;

namespace Marbloom.Desktop.Input;

/// <summary>
/// The window's mouse as the game's one touch (the left button is the finger, the position in the stage's pixels; a
/// press that starts on the bands beside the stage touches nothing until it is let go) and its keyboard. On X the button comes from the server's own press and release events, so a tap between two frames
/// is a frame down and then a frame up.
/// </summary>
internal sealed class WindowInput(Runtime runtime, PortraitStage stage) : IInputSource
{
    private readonly PointerEdges _edges = new();
    private X11PointerButtons? _buttons;
    private bool _connected;
    private bool _wasDown;
    private bool _pressOffStage;

    public void Read(long frame, FrameInput input)
    {
        input.ClearEvents();
        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = stage.WindowToStage(mouse);
        var down = ReadButton();
        if (down && !_wasDown)
            _pressOffStage = !stage.Contains(mouse);
        _wasDown = down;
        input.PointerDown = down && !_pressOffStage;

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

    private bool ReadButton()
    {
        // Connected once the window is open, as the frames begin.
        if (!_connected)
        {
            _connected = true;
            _buttons = X11PointerButtons.TryOpen(out var reason);
            if (_buttons is null)
                runtime.Log.Message("Pointer: the button is sampled once a frame (" + reason + "), so a tap between two frames is missed");
        }
        if (_buttons is null)
            return Raylib.IsMouseButtonDown(MouseButton.Left);

        var corner = Raylib.GetWindowPosition();
        _buttons.Drain(_edges, (int)corner.X, (int)corner.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return _edges.Next();
    }
}
