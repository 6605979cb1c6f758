using Microsoft.Extensions.Logging;
using GameLog = Nivra.Engine.Logging.Log;
using GameLogLevel = Nivra.Engine.Logging.LogLevel;

namespace Nivra;

/// <summary>
/// Puts the embedded backend's log lines into the game's log. The host's own "failed to start"
/// line (with its stack trace) is left out: the game reports a start failure itself, in one line.
/// </summary>
public sealed class BackendLogRoute : ILoggerProvider
{
    private const string HostCategory = "Microsoft.Extensions.Hosting.Internal.Host";

    public ILogger CreateLogger(string categoryName) => new Route(categoryName);

    public void Dispose()
    {
    }

    private sealed class Route(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel != Microsoft.Extensions.Logging.LogLevel.None;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (category == HostCategory && exception is not null)
                return;
            var level = logLevel switch
            {
                >= Microsoft.Extensions.Logging.LogLevel.Error => GameLogLevel.Error,
                Microsoft.Extensions.Logging.LogLevel.Warning => GameLogLevel.Warning,
                _ => GameLogLevel.Information,
            };
            var line = formatter(state, exception);
            GameLog.Write(level, "backend", exception is null ? line : $"{line} ({exception.GetType().Name}: {exception.Message})");
        }
    }
}
