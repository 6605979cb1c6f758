using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>
/// A real redis-server on a free loopback port, with no persistence. It runs under a shell that stops it
/// when the test process's pipe closes, so a test run that dies leaves no server behind.
/// </summary>
public sealed class RedisTestServer : IAsyncDisposable
{
    private readonly Process _shell;
    private bool _stopped;

    private RedisTestServer(Process shell, string host, int port)
    {
        _shell = shell;
        Host = host;
        Port = port;
    }

    public string Host { get; }

    public int Port { get; }

    public string Address => $"redis://{Host}:{Port}";

    /// <summary>Why the tests that need Redis cannot run here, or null when they can.</summary>
    public static string? NotInstalled { get; } = FindServer() is null
        ? "redis-server is not installed (Debian: apt-get install redis-server)"
        : null;

    private static string? FindServer() =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Starts a server bound to <paramref name="host"/> (loopback unless a test's own network asks otherwise),
    /// from <paramref name="configFile"/> if given; <paramref name="options"/> come last and win
    /// ("--sentinel" with a file makes a Sentinel, "--replicaof HOST PORT" a replica).
    /// </summary>
    public static async Task<RedisTestServer> StartAsync(string host = "127.0.0.1", string options = "", string configFile = "", int? port = null)
    {
        string binary = FindServer() ?? throw new InvalidOperationException(NotInstalled);
        int listenPort = port ?? FreePort();
        var start = new ProcessStartInfo("/bin/sh")
        {
            ArgumentList =
            {
                "-c",
                $"{binary} {configFile} --port {listenPort} --bind {host} --protected-mode no --save '' --appendonly no --daemonize no --loglevel warning {options} & pid=$!; cat >/dev/null; kill $pid; wait $pid",
            },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var shell = Process.Start(start)!;
        shell.BeginOutputReadLine();
        shell.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Parse(host), listenPort);
                return new RedisTestServer(shell, host, listenPort);
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && !shell.HasExited)
            {
                await Task.Delay(50);
            }
        }
    }

    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Stops the server; a second call does nothing, so a test may stop it early.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        _shell.StandardInput.Close();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await _shell.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _shell.Kill(entireProcessTree: true);
        }
        _shell.Dispose();
    }
}

/// <summary>Needs redis-server: skipped, with the reason, where it is not installed (CI installs it).</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("NIVRA_REQUIRE_REDIS") != "1" && RedisTestServer.NotInstalled is { } reason)
            Skip = reason;
    }
}

/// <summary>The theory form of <see cref="RedisFactAttribute"/>.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("NIVRA_REQUIRE_REDIS") != "1" && RedisTestServer.NotInstalled is { } reason)
            Skip = reason;
    }
}
