/*
 * Builds a three-host deployment from the commands in the deployment page and plays on it. Secrets
 * come first and are copied to each host, then PostgreSQL and Redis start on host 1, then a
 * backend and a room node on hosts 2 and 3. Once these answer and the nodes see each other, two
 * bots enter through different app hosts and must meet in one room. Started processes collect in
 * one list, which the waits watch for early exits, the log check reads and the cleanup stops.
 */
using Nivra.Backend;
using Nivra.Engine.Storage;
using Nivra.Platform;
using Nivra.Realtime.Server;
using Nivra.Realtime.Tests.Cluster;
using Xunit.Abstractions;

namespace Nivra.EndToEnd.Tests;

/// <summary>
/// The layout of docs/deploy.md on three hosts of this test's own (network namespaces): PostgreSQL and
/// Redis on the data host, a backend and a room node on each app host, started with the commands the
/// page marks, its example addresses and paths replaced by the test's; then bots play through it.
/// </summary>
public sealed class ThreeHostDeploymentTests(ITestOutputHelper output)
{
    /// <summary>
    /// Skips the test with a reason where the machine lacks network namespaces, PostgreSQL or
    /// Redis, so the body can take all three as present.
    /// </summary>
    public sealed class ThreeHostsFactAttribute : FactAttribute
    {
        public ThreeHostsFactAttribute()
        {
            if (NetworkNamespaces.Unavailable is { } reason)
                Skip = reason;
            else if (PostgresBin() is null || !File.Exists("/usr/bin/redis-server"))
                Skip = "needs PostgreSQL and redis-server (Debian: apt-get install postgresql redis-server)";
        }
    }

    [ThreeHostsFact]
    public async Task TheDocumentedLayout_StartsFromTheDocsCommands_AndBotsOnBothAppHostsPlayInOneRoom()
    {
        using var network = NetworkNamespaces.Create();
        // Host numbers start at 1 and the array at 0, so host n is `hosts[n - 1]`.
        string[] hosts = [network.AddHost(1), network.AddHost(2), network.AddHost(3)];
        string root = Directory.CreateTempSubdirectory("nivra-three-hosts-").FullName;
        // Both lists live outside the `try`, so the cleanup also reaches whatever was started
        // before a failure.
        var services = new List<HostProcess>();
        var clients = new List<GameClient>();
        try
        {
            // The secrets, made once by the page's commands and copied to every host.
            string secrets = Path.Combine(root, "secrets");
            // The `etc` argument sends the output to one shared folder instead of host 1's own.
            // Running the commands per host could give each a different password, and the app
            // hosts must know the one the database was given.
            foreach (var command in DeployDoc.Commands("secrets"))
                HostProcess.RunOnce(hosts[0], Localized(command, network, root, host: 1, etc: secrets));
            for (int host = 1; host <= 3; host++)
                CopyFolder(secrets, Path.Combine(root, $"host{host}", "etc"));

            // Must be the first service added: the wait below reads PostgreSQL's output as
            // `services[0]`.
            services.Add(StartPostgres(network, hosts[0], root));
            foreach (var command in DeployDoc.Commands("redis"))
                Run(command, network, root, host: 1, hosts[0], "redis", services);
            await UntilAsync(() => services[0].Output.Any(l => l.Contains("ready to accept connections")), "PostgreSQL starts", services);
            // The role and database must exist before the app hosts' commands run.
            CreateDatabase(hosts[0], root);

            for (int host = 2; host <= 3; host++)
            {
                // Configuration commands come before those that start the services.
                foreach (var command in DeployDoc.Commands("app-config").Concat(DeployDoc.Commands("app")))
                    Run(command, network, root, host, hosts[host - 1], $"host{host}", services);
            }

            // The short timeout turns a hanging request into one more failed attempt for
            // `TryGetAsync`, so the polling goes on.
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            foreach (int host in new[] { 2, 3 })
            {
                string address = network.AddressOf(host);
                await UntilAsync(async () => await TryGetAsync(http, $"http://{address}:5080/v1/health") is not null, $"host {host}'s backend answers", services);
                // Each node must count two nodes, its own and the other host's. Both hosts were
                // started in the loop above, so waiting for host 2 first cannot block on host 3.
                await UntilAsync(async () => await TryGetAsync(http, $"http://{address}:5057/health") is { } line && line.Contains("nodes=2 directory=ok"),
                    $"host {host}'s room node sees both nodes", services);
            }

            // A bot on each app host, each through its own backend and room node.
            var ayla = new GameClient(Path.Combine(root, "profiles"), "Ayla", AppHost(network, 2));
            var bora = new GameClient(Path.Combine(root, "profiles"), "Bora", AppHost(network, 3));
            // Registered before the bots start, so a failed wait still disposes both clients.
            clients.AddRange([ayla, bora]);
            ayla.StartBot(seconds: 120);
            await Clients.UntilAsync("Ayla has spawned through host 2", () => Play.Spawned(ayla), TimeSpan.FromSeconds(90), ayla, bora);
            // Host 3 hears of Ayla's room at its next heartbeat; Bora's random join then finds it there.
            await Clients.RunInRealTimeAsync(TimeSpan.FromSeconds(2), ayla, bora);
            bora.StartBot(seconds: 120);
            await Clients.UntilAsync("Bora has spawned through host 3", () => Play.Spawned(bora), TimeSpan.FromSeconds(90), ayla, bora);
            Assert.Equal(ayla.Bridge.CurrentRoom!.Name, bora.Bridge.CurrentRoom!.Name);
            await Clients.RunInRealTimeAsync(TimeSpan.FromSeconds(5), ayla, bora);
            // Only checks that the endpoint answers, since an error status throws; the figures
            // printed below are fetched after ten more seconds of play.
            foreach (int host in new[] { 2, 3 })
                await http.GetStringAsync($"http://{network.AddressOf(host)}:5057/metrics");
            await Clients.RunInRealTimeAsync(TimeSpan.FromSeconds(10), ayla, bora);
            Assert.Empty(ayla.Bot!.Report.Errors);
            Assert.Empty(bora.Bot!.Report.Errors);

            foreach (int host in new[] { 2, 3 })
            {
                string metrics = await http.GetStringAsync($"http://{network.AddressOf(host)}:5057/metrics");
                output.WriteLine($"host {host} /metrics during the bot run:\n{string.Join("\n", metrics.Split('\n').Where(l => l.StartsWith("nivra_", StringComparison.Ordinal)))}");
            }
            // Comes last, so that the logs of the whole bot run are searched.
            AssertLogsHoldNoSecret(services, secrets);
        }
        finally
        {
            foreach (var client in clients)
                client.Dispose();
            // Clients go first, then services in reverse order of start, so the backends and room
            // nodes stop before Redis and PostgreSQL. `Enumerable.Reverse` is called by name
            // because the list's own `Reverse` turns it round in place and returns nothing.
            foreach (var service in Enumerable.Reverse(services))
                service.Dispose();
            // Only after the processes have stopped, since their data lies in this folder.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The ports are those the page's commands use: 5080 for the backend, then 5055 for TCP and
    /// 5056 for UDP.
    /// </summary>
    private static (Uri Backend, RoomServerAddress Rooms) AppHost(NetworkNamespaces network, int host) =>
        (new Uri($"http://{network.AddressOf(host)}:5080"), new RoomServerAddress(network.AddressOf(host), 5055, 5056));

    /// <summary>The page's command for this test's hosts: its example addresses, paths, ids and programs replaced.</summary>
    private static string Localized(string command, NetworkNamespaces network, string root, int host, string? etc = null) => command
        .Replace("/opt/nivra/backend/Nivra.Backend", $"dotnet {Path.ChangeExtension(typeof(BackendServer).Assembly.Location, ".dll")}")
        .Replace("/opt/nivra/rooms/Nivra.Realtime.Server", $"dotnet {Path.ChangeExtension(typeof(RoomServer).Assembly.Location, ".dll")}")
        .Replace("/etc/nivra", etc ?? Path.Combine(root, $"host{host}", "etc"))
        .Replace("/var/lib/nivra", Path.Combine(root, $"host{host}", "data"))
        .Replace("10.0.0.5", network.AddressOf(1))
        .Replace("10.0.0.11", network.AddressOf(host))
        .Replace("room-1", $"room-{host}")
        .Replace("backend-1", $"backend-{host}");

    /// <summary>A service's command (one that execs a program or starts a server) runs on; anything else runs once, now.</summary>
    private static void Run(string command, NetworkNamespaces network, string root, int host, string ns, string name, List<HostProcess> services)
    {
        // For host 3, `room-1` becomes `room-3` and `/etc/nivra` becomes `host3/etc` under the
        // test's folder.
        string local = Localized(command, network, root, host);
        // A service's name takes the word that is `redis-server` or ends in `.dll`. A long-running
        // command with neither makes `First` throw, so a new kind of service on the page needs a
        // case here.
        if (local.Contains("exec ", StringComparison.Ordinal) || local.StartsWith("redis-server", StringComparison.Ordinal))
            services.Add(HostProcess.Start($"{name} {local.Split(' ').First(w => w.EndsWith(".dll", StringComparison.Ordinal) || w == "redis-server")}", ns, local));
        else
            HostProcess.RunOnce(ns, local);
    }

    /// <summary>The page's PostgreSQL settings on the data host: its address only, the app hosts' subnet by password.</summary>
    private static HostProcess StartPostgres(NetworkNamespaces network, string ns, string root)
    {
        // Not null here, because the test is skipped when no PostgreSQL is found.
        string bin = PostgresBin()!;
        string folder = Path.Combine(root, "postgres");
        Directory.CreateDirectory(folder);
        // PostgreSQL runs as its own user, who must pass through the test's folder to its own.
        HostProcess.RunOnce(ns, $"chmod 711 {root} && chown postgres {folder} && runuser -u postgres -- {bin}/initdb -D {folder}/data -A trust -U postgres --no-sync >/dev/null");
        string subnet = network.AddressOf(1)[..network.AddressOf(1).LastIndexOf('.')] + ".0/24";
        // Appended after `initdb` has written the file. Its own trust lines cover the local socket
        // and loopback, so connections from the app hosts fall to this line and need the password.
        File.AppendAllText($"{folder}/data/pg_hba.conf", $"host nivra nivra {subnet} scram-sha-256\n");
        // `-k` puts the socket into the folder where `CreateDatabase` looks for it. Without
        // `fsync` a crash could lose data, which does not matter for a database deleted after the
        // test.
        return HostProcess.Start("postgres", ns,
            $"{bin}/postgres -D {folder}/data -k {folder} -c listen_addresses={network.AddressOf(1)} -c max_connections=250 -c fsync=off", asUser: "postgres");
    }

    private static void CreateDatabase(string ns, string root)
    {
        // Trimmed because a line break at the end of the file would otherwise become part of the
        // password.
        string password = File.ReadAllText(Path.Combine(root, "host1", "etc", "db-password")).Trim();
        // A host that is a path means the socket in that folder, where the trust rule lets
        // `postgres` in without a password.
        string psql = $"{PostgresBin()}/psql -h {root}/postgres -U postgres -q";
        // Two `psql` calls, because statements in one `-c` share a transaction and `CREATE
        // DATABASE` refuses to run in one. The role comes first, as the database names it as
        // owner.
        HostProcess.RunOnce(ns, $"{psql} -c \"CREATE ROLE nivra LOGIN PASSWORD '{password}'\" && {psql} -c 'CREATE DATABASE nivra OWNER nivra'");
    }

    /// <summary>
    /// Takes the last folder in text order that really holds `initdb`, so with 15 and 16 installed
    /// it picks 16. Client-only installations are passed over, and null means that no server was
    /// found.
    /// </summary>
    private static string? PostgresBin() => Directory.Exists("/usr/lib/postgresql")
        ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).Order().LastOrDefault()
        : null;

    private static void AssertLogsHoldNoSecret(List<HostProcess> services, string secrets)
    {
        // Trimmed so that a secret is found inside a log line, which never contains the file's
        // final line break.
        var values = Directory.GetFiles(secrets).Select(f => File.ReadAllText(f).Trim()).ToList();
        foreach (var service in services)
        {
            foreach (var line in service.Output)
                Assert.DoesNotContain(values, secret => line.Contains(secret, StringComparison.Ordinal));
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Copies the files directly in the folder; subfolders are not followed.
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static Task UntilAsync(Func<bool> condition, string what, List<HostProcess> services) =>
        UntilAsync(() => Task.FromResult(condition()), what, services);

    private static async Task UntilAsync(Func<Task<bool>> condition, string what, List<HostProcess> services)
    {
        // The condition is tested before the first delay and the deadline, so one that already
        // holds returns at once, even if a service has exited. Commands run once are not in the
        // list, so their normal end does not count as a stopped service.
        for (var deadline = DateTime.UtcNow.AddSeconds(60); !await condition(); await Task.Delay(200))
        {
            // A service that stopped will not come back: say which, with its last lines.
            if (DateTime.UtcNow > deadline || services.Any(s => s.HasExited))
                throw new TimeoutException($"timed out waiting until {what}; services:\n{string.Join("\n", services.Select(s => (s.HasExited ? "(exited) " : "") + s))}");
        }
    }

    private static async Task<string?> TryGetAsync(HttpClient http, string url)
    {
        try
        {
            // A refused connection, an error status and a timeout all come back as null, so a
            // caller that gets text knows the service answered with success.
            return await http.GetStringAsync(url);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }
}
