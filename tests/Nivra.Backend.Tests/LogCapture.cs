/*
 * Collects the log lines of a backend under test in memory. Every logger it creates, whatever its
 * category, writes to the one queue of its provider, and tests read that through Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Nivra.Backend.Tests;

/// <summary>Keeps every line the backend logs, for tests that read the operator's view.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Concurrent, because server threads may log at the same moment.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Line)> _lines = new();

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Lines => _lines.ToList();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception shows up only if the formatter writes it into the text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue((logLevel, formatter(state, exception)));
    }
}
