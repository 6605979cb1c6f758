namespace Nivra.Engine.Logging;

/// <summary>
/// The engine's log, with named channels and three levels. Safe to call from any thread. Lines must
/// never carry tokens, tickets or authorization codes.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    public static void Info(string channel, string message) => Write(LogLevel.Information, channel, message);

    public static void Warning(string channel, string message) => Write(LogLevel.Warning, channel, message);

    public static void Error(string channel, string message) => Write(LogLevel.Error, channel, message);

    public static void Error(string channel, string message, Exception exception) =>
        Write(LogLevel.Error, channel, $"{message}: {exception}");

    public static void Write(LogLevel level, string channel, string message)
    {
        var entry = new LogEntry(DateTime.UtcNow, level, channel, message);
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                lock (Gate)
                    sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk or closed console must never take the game down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Drops the console sink (tests and benchmarks that capture lines themselves).</summary>
    public static void RemoveConsole()
    {
        lock (Gate)
            _sinks = _sinks.Where(s => s is not ConsoleLogSink).ToArray();
    }
}
