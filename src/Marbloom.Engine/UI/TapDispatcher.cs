using Marbloom.Engine.Input;
using Marbloom.Engine.Timing;

namespace Marbloom.Engine.UI;

/// <summary>
/// Turns the pointer's edges into button taps, after the components' per-frame steps of the frame in which the touch
/// ends: a button fires when the touch went down and came up on it and it is interactable both times. While the
/// on-screen keyboard is open the touch belongs to it: one that begins above its panel takes the focus away, one that
/// goes down and comes up on its Done button finishes it, and neither reaches a button.
/// </summary>
internal sealed class TapDispatcher(Runtime runtime) : IFrameSystem
{
    private readonly TapTargetFinder _finder = new(runtime);
    private Button? _pressed;
    private bool _touchTakenByKeyboard;
    private bool _pressedDone;

    public void Advance(GameClock clock)
    {
        var pointer = runtime.Pointer;
        if (pointer.WentDown)
            Press(pointer);
        else if (pointer.WentUp)
            Release(pointer);
    }

    private void Press(PointerInput pointer)
    {
        var keyboard = runtime.Keyboard;
        if (keyboard.IsVisible)
        {
            _touchTakenByKeyboard = true;
            _pressed = null;
            _pressedDone = keyboard.DoneButton.Contains(pointer.Position);
            if (!keyboard.IsOverOverlay(pointer.Position))
                keyboard.LoseFocus();
            return;
        }

        var button = _finder.ButtonAt(pointer.Position);
        _pressed = button is { Interactable: true } ? button : null;
    }

    private void Release(PointerInput pointer)
    {
        var pressed = _pressed;
        _pressed = null;
        if (_touchTakenByKeyboard)
        {
            _touchTakenByKeyboard = false;
            if (_pressedDone && runtime.Keyboard.DoneButton.Contains(pointer.Position))
                runtime.Keyboard.Submit();
            _pressedDone = false;
            return;
        }

        if (pressed is { Interactable: true, IsActiveAndEnabled: true } && _finder.ButtonAt(pointer.Position) == pressed)
            pressed.Click();
    }
}
