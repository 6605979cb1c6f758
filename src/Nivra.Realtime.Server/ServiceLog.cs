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
    private readonly string _nodeId;

    public ServiceLog(string category, string nodeId)
    {
        _factory = LoggerFactory.Create(logging => logging.AddJsonConsole(ConfigureJson));
        _logger = _factory.CreateLogger(category);
        _nodeId = nodeId;
    }

    /// <summary>The format both services write: ISO 8601 UTC times with milliseconds, scopes included.</summary>
    private static void ConfigureJson(JsonConsoleFormatterOptions options)
    {
        options.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        options.UseUtcTimestamp = true;
        options.IncludeScopes = true;
    }

    public void Write(RealtimeLogLevel level, string line)
    {
        using var scope = _logger.BeginScope("node {NodeId}", _nodeId);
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
}
