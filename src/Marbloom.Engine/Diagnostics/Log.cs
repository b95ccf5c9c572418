namespace Marbloom.Engine.Diagnostics;

/// <summary>Receives one logged message: its text, a stack trace (empty unless an exception was logged) and its kind.</summary>
public delegate void LogHandler(string condition, string stackTrace, LogKind kind);

/// <summary>
/// The engine's log. Every message reaches every subscriber of <see cref="MessageLogged"/> on the thread that wrote it,
/// which for engine and game code is always the main thread.
/// </summary>
public sealed class Log
{
    public event LogHandler? MessageLogged;

    public void Message(string text) => Write(text, string.Empty, LogKind.Message);

    public void Warning(string text) => Write(text, string.Empty, LogKind.Warning);

    public void Error(string text) => Write(text, string.Empty, LogKind.Error);

    public void Assertion(string text) => Write(text, string.Empty, LogKind.Assertion);

    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogKind.Exception);
    }

    public void Write(string condition, string stackTrace, LogKind kind)
    {
        try
        {
            MessageLogged?.Invoke(condition, stackTrace, kind);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            // A failing subscriber must not turn one log line into a crash or a loop through the log itself.
            Console.Error.WriteLine("A log subscriber failed: " + failure);
        }
    }
}
