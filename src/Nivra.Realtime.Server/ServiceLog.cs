using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Nivra.Realtime.Server;

/// <summary>
/// The room server process's log: one JSON object a line on standard output (time in UTC, level,
/// category, message, and the node id as a scope), the same format as the backend's, so one collector
/// reads both.
/// </summary>
public sealed class ServiceLog : IDisposable
{
    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;
    private readonly NodeScope _scope;

    public ServiceLog(string category, string nodeId)
    {
        _factory = LoggerFactory.Create(logging => logging.AddJsonConsole(ConfigureJson));
        _logger = _factory.CreateLogger(category);
        _scope = new NodeScope(nodeId);
    }

    /// <summary>The format both services write: ISO 8601 UTC times with milliseconds, scopes included.</summary>
    public static void ConfigureJson(JsonConsoleFormatterOptions options)
    {
        options.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        options.UseUtcTimestamp = true;
        options.IncludeScopes = true;
    }

    public void Write(RealtimeLogLevel level, string line)
    {
        using var scope = _logger.BeginScope(_scope);
        // The line is the message itself: no template, so braces in names stay as they are.
        _logger.Log(ToLogLevel(level), default, line, null, static (text, _) => text);
    }

    public void Information(string line) => Write(RealtimeLogLevel.Information, line);

    public void Error(string line) => Write(RealtimeLogLevel.Error, line);

    private static LogLevel ToLogLevel(RealtimeLogLevel level) => level switch
    {
        RealtimeLogLevel.Warning => LogLevel.Warning,
        RealtimeLogLevel.Error => LogLevel.Error,
        _ => LogLevel.Information,
    };

    // Disposing the factory flushes the console's queue, so the last lines are not lost at exit.
    public void Dispose() => _factory.Dispose();

    /// <summary>The node id as a scope: a "NodeId" field in each JSON line.</summary>
    private sealed class NodeScope(string nodeId) : IReadOnlyList<KeyValuePair<string, object?>>
    {
        private readonly KeyValuePair<string, object?> _field = new("NodeId", nodeId);

        public int Count => 1;

        public KeyValuePair<string, object?> this[int index] => index == 0 ? _field : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
        {
            yield return _field;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public override string ToString() => $"node {_field.Value}";
    }
}
