/*
 * Wraps a child process and turns its text output into two awaitable tasks. Start launches the
 * benchmark's own assembly in child mode and begins reading its output; OnLine then completes
 * Ready, completes Result or echoes the line to the console. Tell sends commands the other way
 * over stdin. The caller awaits Ready, sends "measure" and later "stop", awaits Result and finally
 * disposes the handle.
 */
using System.Diagnostics;
using System.Globalization;
using Nivra.Realtime;
using Nivra.Realtime.Server;

namespace Nivra.Bench.Realtime;

/// <summary>The parent's handle on one generator child process: start it, wait for "ready", measure, collect its result.</summary>
public sealed class GeneratorProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Continuations run asynchronously so that awaiting code does not take over the thread
    /// delivering the child's output.
    /// </summary>
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<GeneratorResult> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GeneratorProcess(Process process) => _process = process;

    public static GeneratorProcess Start(TransportKind transport, int port, int first, int count, int workers)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Nivra.Bench.Realtime.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // TCP receive completions run on the socket thread and only queue the message: no pool hop per message.
        info.Environment["DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"] = "1";
        // Server GC with a fixed count of four heaps, so several generators on one machine do not
        // each create a heap per core.
        info.Environment["DOTNET_gcServer"] = "1";
        info.Environment["DOTNET_GCHeapCount"] = "4";
        // The order after "--child" is a contract with Program, which reads the transport and then
        // port, first, count and workers by position.
        foreach (var arg in new[] { dll, "--child", transport.ToString(), $"{port}", $"{first}", $"{count}", $"{workers}" })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start a generator process");
        var child = new GeneratorProcess(process);
        // The handler is attached before reading begins, so an early "ready" cannot be missed.
        process.OutputDataReceived += (_, e) => child.OnLine(e.Data);
        process.BeginOutputReadLine();
        return child;
    }

    public Task Ready => _ready.Task;

    public Task<GeneratorResult> Result => _result.Task;

    public int ThreadCount
    {
        get
        {
            // Refresh drops cached process data; a child that has exited counts as zero threads.
            _process.Refresh();
            return _process.HasExited ? 0 : _process.Threads.Count;
        }
    }

    public void Tell(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    public void Dispose()
    {
        // Sends no command itself: a child that was told "stop" normally exits within the 10 s,
        // while one still waiting for a command is killed.
        if (!_process.WaitForExit(10_000))
            _process.Kill();
        _process.Dispose();
    }

    private void OnLine(string? line)
    {
        // Null marks the end of the output. The Try calls have no effect on a task already
        // completed, so a normal exit after the result line changes nothing, while an early exit
        // fails the waiting caller at once.
        if (line is null)
        {
            _ready.TrySetException(new InvalidOperationException("a generator process ended early"));
            _result.TrySetException(new InvalidOperationException("a generator process ended without a result"));
            return;
        }
        if (line == "ready")
            _ready.TrySetResult();
        else if (line.StartsWith("result ", StringComparison.Ordinal))
            _result.TrySetResult(ParseResult(line));
        else
            Console.WriteLine($"  generator: {line}");
    }

    private static GeneratorResult ParseResult(string line)
    {
        // Drops the word "result" and splits each pair at its first equals sign, so a value may
        // contain that sign but no space.
        var fields = line.Split(' ').Skip(1).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return new GeneratorResult(int.Parse(fields["held"], CultureInfo.InvariantCulture),
            long.Parse(fields["calls"], CultureInfo.InvariantCulture), double.Parse(fields["cpu"], CultureInfo.InvariantCulture),
            int.Parse(fields["threads"], CultureInfo.InvariantCulture), LatencyHistogram.Parse(fields["latency"]),
            LatencyHistogram.Parse(fields["rounds"]));
    }
}
