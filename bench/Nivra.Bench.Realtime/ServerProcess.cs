/*
 * Starts the room server as a child process on free loopback ports and turns its console output
 * into figures the bench can read. StartAsync launches it, wires OnLine to its output and returns
 * once the server reports that it listens. After that, stats lines update the counters and the
 * latency trace from the output callback while the bench reads them elsewhere, which is why the
 * message counts, busy time and trace use atomic or volatile access. CPU time, memory and thread
 * count come from the operating system instead. The caller must dispose the object to end the
 * child.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Nivra.Realtime.Server;

namespace Nivra.Bench.Realtime;

/// <summary>The room server in a child process, so its CPU and memory are measured apart from the load generator's.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private long _messagesIn;
    private long _messagesOut;
    private double _busySeconds;
    /// <summary>
    /// Highest inbox figure since the last take; taking it starts a new measuring interval from
    /// zero.
    /// </summary>
    private int _maxInbox;
    /// <summary>
    /// Replaced as one object, so a reader gets three histograms from the same stats line; empty
    /// until the first complete one.
    /// </summary>
    private volatile ServerTraceSnapshot _trace = new(new(), new(), new());

    private ServerProcess(Process process, int tcpPort, int udpPort)
    {
        _process = process;
        TcpPort = tcpPort;
        UdpPort = udpPort;
    }

    public int TcpPort { get; }

    /// <summary>Connections as of the last stats line.</summary>
    public int Connections { get; private set; }

    public int UdpPort { get; }

    /// <summary>
    /// These are two separate reads, so the pair may straddle two stats lines.
    /// </summary>
    public (long In, long Out) Messages => (Interlocked.Read(ref _messagesIn), Interlocked.Read(ref _messagesOut));

    /// <summary>Seconds the server's logic thread has been busy since it started.</summary>
    public double LogicBusySeconds => Volatile.Read(ref _busySeconds);

    /// <summary>Deepest input queue seen in a stats line; reset by reading.</summary>
    public int TakeMaxInbox() => Interlocked.Exchange(ref _maxInbox, 0);

    /// <summary>The server's latency trace as of its last stats line (cumulative).</summary>
    public ServerTraceSnapshot Trace => _trace;

    public int ThreadCount
    {
        get
        {
            _process.Refresh();
            return _process.Threads.Count;
        }
    }

    /// <summary>
    /// Total since the child started, so the cost of an interval is the difference of two readings.
    /// Process caches its figures, and without Refresh a later read could repeat the earlier one.
    /// </summary>
    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public long WorkingSetBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    /// <summary>
    /// Returns after the child prints its listening line; after 20 seconds without one it disposes
    /// the child and throws.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string appId, string appVersion, params string[] extra)
    {
        int tcp = FreePort(SocketType.Stream, ProtocolType.Tcp);
        int udp = FreePort(SocketType.Dgram, ProtocolType.Udp);
        string dll = Path.Combine(AppContext.BaseDirectory, "Nivra.Realtime.Server.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Socket completions run on the I/O threads instead of hopping to the pool: one hop less per message.
        info.Environment["DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"] = "1";
        // The one-second stats and the latency trace feed OnLine; without stats lines the counters
        // would stay at zero.
        foreach (var arg in new[] { dll, "--address", "127.0.0.1", "--tcp", $"{tcp}", "--udp", $"{udp}", "--app-id", appId, "--app-version", appVersion, "--stats-interval", "1", "--trace-latency", "--open" })
            info.ArgumentList.Add(arg);
        foreach (var arg in extra)
            info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start the room server");
        var server = new ServerProcess(process, tcp, udp);
        // OnLine completes this from the output callback; running continuations asynchronously
        // keeps the rest of StartAsync from holding up that callback.
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Attached before reading begins, so the listening line cannot be missed.
        process.OutputDataReceived += (_, e) => server.OnLine(e.Data, listening);
        process.BeginOutputReadLine();
        try
        {
            await listening.Task.WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch
        {
            // A server that never said it listens must not outlive the run that gave up on it.
            server.Dispose();
            throw;
        }
        return server;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit(5000);
        _process.Dispose();
    }

    private void OnLine(string? output, TaskCompletionSource listening)
    {
        // A null line marks the end of the output.
        if (output is null)
            return;
        // The server writes JSON lines; the text is in their message.
        string line = output.StartsWith('{') ? System.Text.Json.JsonDocument.Parse(output).RootElement.GetProperty("Message").GetString() ?? "" : output;
        if (line.StartsWith("listening", StringComparison.Ordinal))
            listening.TrySetResult();
        else if (line.StartsWith("stats ", StringComparison.Ordinal))
        {
            // Parts are key=value words: from connections=500 the slice at 12 leaves 500. Unknown
            // keys are ignored, and a missing key leaves its last value.
            LatencyHistogram? inbound = null, queued = null, outbound = null;
            foreach (var part in line.Split(' '))
            {
                if (part.StartsWith("connections=", StringComparison.Ordinal))
                    Connections = int.Parse(part[12..], CultureInfo.InvariantCulture);
                else if (part.StartsWith("in=", StringComparison.Ordinal))
                    Interlocked.Exchange(ref _messagesIn, long.Parse(part[3..], CultureInfo.InvariantCulture));
                else if (part.StartsWith("out=", StringComparison.Ordinal))
                    Interlocked.Exchange(ref _messagesOut, long.Parse(part[4..], CultureInfo.InvariantCulture));
                else if (part.StartsWith("busy=", StringComparison.Ordinal))
                    Volatile.Write(ref _busySeconds, double.Parse(part[5..], CultureInfo.InvariantCulture));
                else if (part.StartsWith("inbox=", StringComparison.Ordinal))
                    _maxInbox = Math.Max(_maxInbox, int.Parse(part[6..], CultureInfo.InvariantCulture));
                else if (part.StartsWith("lat_in=", StringComparison.Ordinal))
                    inbound = LatencyHistogram.Parse(part[7..]);
                else if (part.StartsWith("lat_queue=", StringComparison.Ordinal))
                    queued = LatencyHistogram.Parse(part[10..]);
                else if (part.StartsWith("lat_out=", StringComparison.Ordinal))
                    outbound = LatencyHistogram.Parse(part[8..]);
            }
            // A line lacking one of the histograms leaves the previous trace whole instead of
            // mixing two lines.
            if (inbound is not null && queued is not null && outbound is not null)
                _trace = new ServerTraceSnapshot(inbound, queued, outbound);
        }
        else if (line.Contains("[Warning]") || line.Contains("[Error]"))
            Console.WriteLine($"  server: {line}");
    }

    /// <summary>
    /// Binding to port 0 has the system pick an unused port; the socket closes on return so the
    /// child can bind that number.
    /// </summary>
    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, type, protocol);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
