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
        // Few connections opened ahead: many backends of parallel tests share the one server's connection limit.
        return $"postgres://nivra@127.0.0.1:{server.Port}/{name}?Minimum%20Pool%20Size=2";
    }

    /// <summary>A server of the calling test's own, with one database, that the test may stop and start again (an outage).</summary>
    /// <param name="password">The password of the user "nivra", which the server then asks for; none lets every local connection in.</param>
    public static OwnServer StartOwn(string? password = null)
    {
        var bin = BinFolder() ?? throw new InvalidOperationException(NotInstalled);
        var server = OwnServer.Create(bin, password) ?? throw new InvalidOperationException("no PostgreSQL server for the test: " + _problem);
        server.Start();
        using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={server.Port};Username=nivra;Database=postgres;Password={password}");
        connection.Open();
        using var create = new NpgsqlCommand("CREATE DATABASE nivra;", connection);
        create.ExecuteNonQuery();
        return server;
    }

    private static Server? Start()
    {
        var bin = BinFolder();
        if (bin is null)
        {
            _problem = NotInstalled!;
            return null;
        }
        var server = OwnServer.Create(bin);
        if (server is null)
            return null;
        try
        {
            server.Start();
        }
        catch (InvalidOperationException e)
        {
            _problem = e.Message;
            server.Dispose();
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return new Server(server.Port);
    }

    /// <summary>A PostgreSQL server in a temporary folder on a free port; stopped and its folder deleted on dispose.</summary>
    public sealed class OwnServer : IDisposable
    {
        private readonly string _bin;
        private readonly string _folder;
        private readonly bool _root;
        private readonly string? _password;
        private Process? _process;

        private OwnServer(string bin, string folder, bool root, int port, string? password)
        {
            _password = password;
            _bin = bin;
            _folder = folder;
            _root = root;
            Port = port;
        }

        public int Port { get; }

        /// <summary>The server's database "nivra" (made by <see cref="StartOwn"/>).</summary>
        public string Url => $"postgres://nivra@127.0.0.1:{Port}/nivra";

        internal static OwnServer? Create(string bin, string? password = null)
        {
            var folder = Path.Combine(Path.GetTempPath(), "nivra-pg-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(folder);
            bool root = Environment.UserName == "root";
            if (root)
                Run("chown", "postgres", folder);
            string[] init = [Path.Combine(bin, "initdb"), "-D", Path.Combine(folder, "data"), "-U", "nivra", "--no-sync"];
            if (password is null)
            {
                init = [.. init, "-A", "trust"];
            }
            else
            {
                var passwordFile = Path.Combine(folder, "password");
                File.WriteAllText(passwordFile, password);
                if (root)
                    Run("chown", "postgres", passwordFile);
                init = [.. init, "-A", "scram-sha-256", "--pwfile", passwordFile];
            }
            var (initCode, initOutput) = Run(AsPostgresUser(root, init));
            if (initCode != 0)
            {
                _problem = $"initdb failed: {initOutput.Trim()}";
                Directory.Delete(folder, recursive: true);
                return null;
            }
            return new OwnServer(bin, folder, root, FreePort(), password);
        }

        /// <summary>Starts the server and waits until it takes connections.</summary>
        public void Start()
        {
            // The server runs under a shell that stops it when its input closes, which happens however the
            // test process ends (a kill included), so no server outlives the tests.
            var postgres = $"{Path.Combine(_bin, "postgres")} -D {Path.Combine(_folder, "data")} -p {Port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300";
            var info = Info(AsPostgresUser(_root, "sh", "-c", $"{postgres} & server=$!; cat > /dev/null; kill -INT $server; wait $server"));
            info.RedirectStandardInput = true;
            _process = Process.Start(info)!;
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (DateTime.UtcNow < deadline && !_process.HasExited)
            {
                try
                {
                    // Unpooled: a pooled connection to the server before a restart would open at once and prove nothing.
                    using var probe = new NpgsqlConnection($"Host=127.0.0.1;Port={Port};Username=nivra;Database=postgres;Timeout=2;Pooling=false;Password={_password}");
                    probe.Open();
                    return;
                }
                catch (NpgsqlException)
                {
                    // Not up yet: give it a moment (and notice if it exits).
                    _process.WaitForExit(100);
                }
            }
            Stop();
            throw new InvalidOperationException("the PostgreSQL server did not start");
        }

        /// <summary>Stops the server (a fast shutdown: its sessions are ended) and waits until it is gone.</summary>
        public void Stop()
        {
            if (_process is null)
                return;
            try
            {
                _process.StandardInput.Close();
                _process.WaitForExit(10_000);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                // Already gone.
            }
            _process.Dispose();
            _process = null;
        }

        public void Dispose()
        {
            Stop();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    private static string? BinFolder() => Directory.Exists("/usr/lib/postgresql")
        ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).Order().LastOrDefault()
        : null;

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
