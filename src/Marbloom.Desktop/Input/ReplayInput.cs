namespace Marbloom.Desktop.Input;

/// <summary>Feeds a recording's events in place of the window's mouse and keyboard, which are ignored.</summary>
internal sealed class ReplayInput(InputScript script) : IInputSource
{
    private int _next;

    public void Read(long frame, FrameInput input)
    {
        input.ClearEvents();
        var events = script.Events;
        // Events of frames already gone (a frame number the run skipped) are dropped, not replayed late.
        while (_next < events.Count && events[_next].Frame < frame)
            _next++;
        for (; _next < events.Count && events[_next].Frame == frame; _next++)
        {
            var item = events[_next];
            switch (item.Kind)
            {
                case InputEventKind.Pointer:
                    input.PointerPosition = item.Position;
                    input.PointerDown = item.Down;
                    break;
                case InputEventKind.Text:
                    input.Text.Append(item.Text);
                    break;
                case InputEventKind.Paste:
                    input.Pasted.Append(item.Text);
                    break;
                case InputEventKind.SelectAll:
                    input.SelectAll = true;
                    break;
                case InputEventKind.Key:
                    input.Keys.Add(item.Key);
                    break;
            }
        }
    }
}
