using Nivra.Engine.Logging;

namespace Nivra.Game.Tests;

/// <summary>The log's warnings and errors while alive, so a test can show a normal path logs none.</summary>
public sealed class CapturedLog : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public CapturedLog() => Log.AddSink(this);

    public string[] Problems(string channel)
    {
        lock (_entries)
            return [.. _entries.Where(e => e.Channel == channel && e.Level != LogLevel.Information).Select(e => e.Message)];
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    public void Dispose() => Log.RemoveSink(this);
}
