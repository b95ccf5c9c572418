/*
 * Creates one logger per category, all sharing the host's callback. Loggers may be called from
 * several threads at once and nothing here serialises them, so the callback must cope with that.
 */
using Microsoft.Extensions.Logging;

namespace Marbloom.ScoreServer;

/// <summary>Hands the framework's log lines to the host's callback as "Level Category: message".</summary>
internal sealed class CallbackLoggerProvider(Action<string> log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new CallbackLogger(categoryName, log);

    public void Dispose()
    {
    }

    private sealed class CallbackLogger(string category, Action<string> log) : ILogger
    {
        /// <summary>
        /// Scopes are not recorded, so their values never reach the callback.
        /// </summary>
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = $"{logLevel} {category}: {formatter(state, exception)}";
            // An exception follows on new lines within the same callback call, with its full text.
            log(exception is null ? line : line + Environment.NewLine + exception);
        }
    }
}
