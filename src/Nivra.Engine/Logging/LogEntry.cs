namespace Nivra.Engine.Logging;

/// <summary>One log line: when (UTC), how serious, which channel ("scene", "net", "backend") and what.</summary>
public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Channel, string Message)
{
    public override string ToString() =>
        $"{TimeUtc:HH:mm:ss.fff} {LevelName(Level)} [{Channel}] {Message}";

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Information => "info ",
        LogLevel.Warning => "warn ",
        _ => "error",
    };
}
