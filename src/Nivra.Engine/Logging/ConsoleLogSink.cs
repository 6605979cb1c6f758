namespace Nivra.Engine.Logging;

/// <summary>Writes lines to standard output, errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            Console.Error.WriteLine(entry.ToString());
        else
            Console.Out.WriteLine(entry.ToString());
    }
}
