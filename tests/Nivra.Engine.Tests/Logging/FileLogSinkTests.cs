/*
 * Tests FileLogSink against real files in a temporary folder: appending across two sinks on one
 * path, failing quietly when the file cannot be opened, and keeping lines whole under parallel
 * writes. The first two write to the sink directly; the last goes through the global Log, where
 * the sink must be registered and removed again.
 */
using Nivra.Engine.Logging;

namespace Nivra.Engine.Tests.Logging;

public sealed class FileLogSinkTests
{
    [Fact]
    public void Lines_AreAppendedAndReadableAtOnce_AcrossRuns()
    {
        using var folder = new TempFolder();
        // The "profile" folder is not created here, so the sink has to make it before it can open
        // the file.
        var path = Path.Combine(folder.Path, "profile", "nivra.log");
        using (var first = new FileLogSink(path))
            first.Write(new LogEntry(DateTime.UtcNow, LogLevel.Information, "app", "first run"));

        using var second = new FileLogSink(path);
        second.Write(new LogEntry(DateTime.UtcNow, LogLevel.Warning, "net", "second run"));

        // Flushed per line: readable while the sink is still open.
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("info  [app] first run", lines[0]);
        Assert.Contains("warn  [net] second run", lines[1]);
    }

    [Fact]
    public void UnopenableFile_NeverThrows_AndReportsWhy()
    {
        using var folder = new TempFolder();
        // A plain file stands where the sink needs a folder, so opening must fail. The constructor
        // and Write have to swallow that and leave the reason in OpenError.
        var notAFolder = folder.File("file");
        File.WriteAllText(notAFolder, "");

        using var sink = new FileLogSink(Path.Combine(notAFolder, "nivra.log"));
        sink.Write(new LogEntry(DateTime.UtcNow, LogLevel.Error, "app", "lost"));

        Assert.False(sink.IsOpen);
        Assert.NotNull(sink.OpenError);
    }

    [Fact]
    public void ThroughTheLog_LinesFromManyThreadsAreWholeLines()
    {
        using var folder = new TempFolder();
        var path = folder.File("nivra.log");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            try
            {
                Parallel.For(0, 400, i => Log.Info("load", $"line {i} end"));
            }
            finally
            {
                // Log is shared by the whole process, so the sink is taken out even if the loop
                // throws, and before the using block disposes it.
                Log.RemoveSink(sink);
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        // The pattern ends in "end$", so a line cut short or with another line's text after its
        // end fails, while the count of 400 catches lost or split ones.
        Assert.All(lines, l => Assert.Matches(@"\[load\] line \d+ end$", l));
    }
}
