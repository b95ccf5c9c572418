using System.Globalization;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// The mouse of a window on the virtual display, moved and pressed with xdotool, each step waited for until the
/// host's recording shows it, so every call returns the frame the host took it in.
/// </summary>
internal sealed class XPointer(VirtualDisplay display, string window, RecordedInput pointer)
{
    public int X { get; private set; }

    public int Y { get; private set; }

    public long MoveTo(int x, int y, bool down)
    {
        display.XDoTool("mousemove", "--window", window, Number(x), Number(y));
        X = x;
        Y = y;
        return pointer.WaitFor(x, y, down);
    }

    public long Press(bool down)
    {
        display.XDoTool(down ? "mousedown" : "mouseup", "1");
        return pointer.WaitFor(X, Y, down);
    }

    /// <summary>
    /// Rests the touch on (x, y) until the host has reached <paramref name="frame"/>. The host records the touch only
    /// when it changes, so a resting touch nudges one pixel aside and back to learn the frame.
    /// </summary>
    public void AwaitFrame(long frame, int x, int y)
    {
        var now = MoveTo(x, y, down: false);
        while (now < frame)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0.02, (frame - now) / 60.0)));
            MoveTo(x + 1, y, down: false);
            now = MoveTo(x, y, down: false);
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
