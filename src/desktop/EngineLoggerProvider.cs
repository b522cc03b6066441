using Microsoft.Extensions.Logging;

namespace Tumblewise.Desktop;

/// <summary>
/// Sends the embedded back-end's warnings and errors to the game's log (its file), never to the
/// terminal, where a headless run's summary line must stay the last thing printed.
/// </summary>
internal sealed class EngineLoggerProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger();
    public void Dispose() { }

    private sealed class Logger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            if (logLevel >= LogLevel.Error) Engine.Diagnostics.Log.Error("Backend", text);
            else Engine.Diagnostics.Log.Info("Backend", text);
        }
    }
}
