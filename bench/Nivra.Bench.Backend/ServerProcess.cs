using System.Diagnostics;

namespace Nivra.Bench.Backend;

/// <summary>
/// The backend in a child process (the build's own Nivra.Backend.dll), so that the load generator's garbage
/// collections and threads are not counted against the server.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _finalLines = new();
    private bool _stopping;

    private ServerProcess(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>What the server printed after it was asked to stop (its own garbage collection summary).</summary>
    public IReadOnlyList<string> FinalLines => _finalLines;

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>Most memory the server held at once (resident set), in bytes.</summary>
    public long PeakWorkingSetBytes
    {
        get
        {
            _process.Refresh();
            return _process.PeakWorkingSet64;
        }
    }

    /// <param name="store">A PostgreSQL database the process keeps its players in, or null for SQLite in the data folder.</param>
    public static async Task<ServerProcess> StartAsync(string dataDirectory, string? store = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Nivra.Backend.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Credits are capped by play time; the bench credits far faster than play, so the cap is lifted here.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", dataDirectory, "--credit-rate", "1000000", "--credit-cap", $"{int.MaxValue}" })
        {
            info.ArgumentList.Add(arg);
        }
        if (store is not null)
        {
            info.ArgumentList.Add("--store");
            info.ArgumentList.Add(store);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start the backend");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        ServerProcess? server = null;
        var shownFailures = 0;
        process.OutputDataReceived += (_, e) =>
        {
            const string ready = "Backend listening on ";
            if (e.Data is not { } output)
            {
                return;
            }
            // The backend writes JSON lines; the text is in their message.
            var line = output.StartsWith('{') ? System.Text.Json.JsonDocument.Parse(output).RootElement.GetProperty("Message").GetString() ?? "" : output;
            // The server logs JSON lines: its address is in the message of the first that names it.
            if (!listening.Task.IsCompleted && line.IndexOf(ready, StringComparison.Ordinal) is var at and >= 0)
            {
                listening.TrySetResult(new Uri(line[(at + ready.Length)..].Split(' ', '"')[0]));
            }
            else if (line.Contains("fail", StringComparison.OrdinalIgnoreCase) && Interlocked.Increment(ref shownFailures) <= 10)
            {
                // The first few failures the server logs, so that a run with refusals says why.
                Console.Error.WriteLine($"server: {line}");
            }
            else if (server is { _stopping: true })
            {
                lock (server._finalLines)
                {
                    server._finalLines.Add(line);
                }
            }
        };
        process.BeginOutputReadLine();
        try
        {
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            server = new ServerProcess(process, address);
            return server;
        }
        catch (TimeoutException)
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("the backend did not report its address within 30 s");
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stopping = true;
        if (!_process.HasExited)
        {
            // SIGTERM: the server stops cleanly, checkpoints its log and prints its summary.
            Process.Start("kill", ["-TERM", $"{_process.Id}"])?.WaitForExit();
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill();
        }
        _process.Dispose();
    }
}
