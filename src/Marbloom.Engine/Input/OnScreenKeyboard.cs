using System.Numerics;
using Marbloom.Engine.Mathematics;
using Marbloom.Engine.Platform;

namespace Marbloom.Engine.Input;

/// <summary>
/// The on-screen keyboard: the game opens it and polls the handle; the host draws it as a panel along the bottom of the
/// screen and feeds it typed text, pastes, select-all and the finishing keys. One keyboard is open at a time. While it is
/// open, a touch that begins above the panel takes the focus away from it, a tap on the panel's Done button finishes
/// it, and no touch reaches the game's buttons.
/// </summary>
public sealed class OnScreenKeyboard
{
    public const int DEFAULT_OVERLAY_HEIGHT = 220;

    /// <summary>The Done button's size and its distance from the panel's right edge and top, in screen pixels.</summary>
    public const int DONE_WIDTH = 180;
    public const int DONE_HEIGHT = 64;
    public const int DONE_MARGIN = 20;
    public const int DONE_TOP = 116;

    private readonly Screen _screen;

    internal OnScreenKeyboard(Screen screen) => _screen = screen;

    /// <summary>The handle of the keyboard on screen, or null.</summary>
    public KeyboardHandle? Current { get; private set; }

    public bool IsVisible => Current is not null;

    /// <summary>Height in screen pixels of the panel the host draws along the bottom of the screen.</summary>
    public int OverlayHeight { get; set; } = DEFAULT_OVERLAY_HEIGHT;

    /// <summary>The Done button's caption, in the player's language; the game sets it.</summary>
    public string DoneLabel { get; set; } = "Done";

    /// <summary>The line naming the keys that finish the edit, in the player's language; the game sets it.</summary>
    public string KeyHint { get; set; } = "Enter: done · Esc: cancel";

    /// <summary>Where the panel's Done button is, in screen pixels from the top-left.</summary>
    public Rect DoneButton => new(_screen.Width - DONE_MARGIN - DONE_WIDTH, _screen.Height - OverlayHeight + DONE_TOP, DONE_WIDTH, DONE_HEIGHT);

    /// <summary>Shows the keyboard with <paramref name="text"/>; a keyboard already open loses its focus.</summary>
    public KeyboardHandle Open(string text, KeyboardKind kind = KeyboardKind.Default, bool autocorrection = false, bool multiline = false, bool secure = false)
    {
        Current?.End(KeyboardStatus.LostFocus);
        var handle = new KeyboardHandle(this, text, kind, autocorrection, multiline, secure);
        Current = handle;
        return handle;
    }

    /// <summary>Text typed by the user, as UTF-16 units; control characters and, for number keyboards, non-digits are dropped.</summary>
    public void Type(ReadOnlySpan<char> units) => Current?.Type(units);

    /// <summary>Pasted text: typed as one piece, so the same characters are dropped and the limit cuts it.</summary>
    public void Paste(ReadOnlySpan<char> units) => Current?.Type(units);

    /// <summary>Selects the whole text, which the next typing, paste or Backspace replaces.</summary>
    public void SelectAll() => Current?.SelectAll();

    public void Backspace() => Current?.DeleteLast();

    public void Submit() => Current?.End(KeyboardStatus.Done);

    public void Cancel() => Current?.End(KeyboardStatus.Canceled);

    public void LoseFocus() => Current?.End(KeyboardStatus.LostFocus);

    /// <summary>Whether a point in screen pixels from the top-left lies on the panel.</summary>
    public bool IsOverOverlay(Vector2 screenPoint) => screenPoint.Y >= _screen.Height - OverlayHeight;

    internal void Forget(KeyboardHandle handle)
    {
        if (Current == handle)
            Current = null;
    }
}
