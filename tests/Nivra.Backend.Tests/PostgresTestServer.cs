using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Nivra.Backend.Tests;

/// <summary>
/// A real PostgreSQL server for the tests, started once per test run from the Debian package's
/// binaries in a temporary folder (as the "postgres" user when the tests run as root), with a fresh
/// database for each test. <see cref="Missing"/> says why there is none.
/// </summary>
public static class PostgresTestServer
{
    /// <summary>Runs the whole backend suite on PostgreSQL when set to "postgres".</summary>
    public const string StoreVariable = "NIVRA_TEST_STORE";

    private static readonly Lazy<Server?> Shared = new(Start);
    private static string _problem = "";

    /// <summary>Null when the server's binaries are installed; else the reason (for a skip). Starts nothing.</summary>
    public static string? NotInstalled => BinFolder() is null ? "PostgreSQL is not installed (Debian: apt-get install postgresql)" : null;

    public static bool SuiteOnPostgres => Environment.GetEnvironmentVariable(StoreVariable) == "postgres";

    /// <summary>A postgres:// URL of a new, empty database.</summary>
    public static string NewDatabase()
    {
        var server = Shared.Value ?? throw new InvalidOperationException("no PostgreSQL server for the tests: " + _problem);
        var name = "nivra_" + Guid.NewGuid().ToString("N")[..16];
        using (var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={server.Port};Username=nivra;Database=postgres"))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            create.ExecuteNonQuery();
        }
        return $"postgres://nivra@127.0.0.1:{server.Port}/{name}";
    }

    private static Server? Start()
    {
        var bin = BinFolder();
        if (bin is null)
        {
            _problem = NotInstalled!;
            return null;
        }
        var folder = Path.Combine(Path.GetTempPath(), "nivra-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        bool root = Environment.UserName == "root";
        if (root)
            Run("chown", "postgres", folder);
        var data = Path.Combine(folder, "data");
        var (initCode, initOutput) = Run(AsPostgresUser(root, Path.Combine(bin, "initdb"), "-D", data, "-A", "trust", "-U", "nivra", "--no-sync"));
        if (initCode != 0)
        {
            _problem = $"initdb failed: {initOutput.Trim()}";
            return null;
        }
        int port = FreePort();
        // The server runs under a shell that stops it when its input closes, which happens however the
        // test process ends (a kill included), so no server outlives the tests.
        var postgres = $"{Path.Combine(bin, "postgres")} -D {data} -p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300";
        var info = Info(AsPostgresUser(root, "sh", "-c", $"{postgres} & server=$!; cat > /dev/null; kill -INT $server; wait $server; rm -rf {folder}"));
        info.RedirectStandardInput = true;
        var process = Process.Start(info)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                using var probe = new NpgsqlConnection($"Host=127.0.0.1;Port={port};Username=nivra;Database=postgres;Timeout=2");
                probe.Open();
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(process, folder);
                return new Server(port);
            }
            catch (NpgsqlException)
            {
                // Not up yet: give it a moment (and notice if it exits).
                process.WaitForExit(100);
            }
        }
        Stop(process, folder);
        _problem = "the PostgreSQL server did not start";
        return null;
    }

    private static string? BinFolder() => Directory.Exists("/usr/lib/postgresql")
        ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).Order().LastOrDefault()
        : null;

    private static void Stop(Process process, string folder)
    {
        try
        {
            process.StandardInput.Close();
            process.WaitForExit(10_000);
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static string[] AsPostgresUser(bool root, params string[] command) => root ? ["runuser", "-u", "postgres", "--", .. command] : command;

    private static ProcessStartInfo Info(string[] command)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in command.Skip(1))
            info.ArgumentList.Add(arg);
        return info;
    }

    private static (int Code, string Output) Run(params string[] command)
    {
        using var process = Process.Start(Info(command))!;
        var error = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, line) => error.AppendLine(line.Data);
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed record Server(int Port);
}
