/*
 * A handle starts at Visible, and KeyboardHandle.End moves it once to a final value.
 */
namespace Marbloom.Engine.Input;

public enum KeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}
