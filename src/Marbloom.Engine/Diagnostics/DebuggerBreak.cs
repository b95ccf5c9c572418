namespace Marbloom.Engine.Diagnostics;

/// <summary>
/// The debugger-break hook. Game code asks for a break; the host decides what a break means
/// (the desktop host pauses its frame loop and prints the last exception).
/// </summary>
public sealed class DebuggerBreak
{
    public event Action? Requested;

    public int RequestCount { get; private set; }

    public void Request()
    {
        RequestCount++;
        Requested?.Invoke();
    }
}
