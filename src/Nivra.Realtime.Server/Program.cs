/*
 * Builds one options record from environment variables and then from command-line flags, so a flag
 * wins over its variable. The key, password and directory address are settled before the server
 * starts, and a setting refused there is logged and returns exit code 2. After the start the main
 * flow only waits, printing statistics if asked, until the shared stop token is cancelled by
 * Ctrl+C, SIGTERM or the end of a drain. That cancellation ends the wait, returns 0 and lets the
 * using declarations dispose everything in reverse order.
 */
using Nivra.Realtime.Server;
using Nivra.Realtime.Server.Cluster;

// The room server as its own process: dotnet run --project src/Nivra.Realtime.Server -- --tcp 5055 --udp 5056
var options = new RoomServerOptions();
// A node of a cluster when a directory is named (flag or NIVRA_ROOMS_DIRECTORY); one server on its own otherwise.
if (Environment.GetEnvironmentVariable("NIVRA_ROOMS_DIRECTORY") is { Length: > 0 } directory)
    options = options with { Directory = directory };
if (Environment.GetEnvironmentVariable("NIVRA_ROOMS_ADVERTISE") is { Length: > 0 } advertised)
    options = options with { AdvertisedHost = advertised };
if (Environment.GetEnvironmentVariable("NIVRA_ROOMS_NODE_ID") is { Length: > 0 } nodeId)
    options = options with { NodeId = nodeId };
TimeSpan? statsInterval = null;
int? healthPort = null;
string? roomKeyFile = null;
string? directoryPasswordFile = null;
bool open = false;
var drainGrace = TimeSpan.FromSeconds(30);
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index, so a value is never read as an option: for "--tcp 5055" at index
    // 0 it returns index 1, and the loop goes on at 2. With no value left the index has not moved,
    // so the exception names the flag itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--tcp": options = options with { TcpPort = int.Parse(Next()) }; break;
        case "--udp": options = options with { UdpPort = int.Parse(Next()) }; break;
        case "--udp-sockets": options = options with { UdpSockets = int.Parse(Next()) }; break;
        case "--relay-threads": options = options with { RelayThreads = int.Parse(Next()) }; break;
        case "--address": options = options with { Address = Next() }; break;
        case "--app-id": options = options with { AppId = Next() }; break;
        case "--app-version": options = options with { AppVersion = Next() }; break;
        case "--directory": options = options with { Directory = Next() }; break;
        case "--directory-password-file": directoryPasswordFile = Next(); break;
        case "--node-id": options = options with { NodeId = Next() }; break;
        case "--advertise": options = options with { AdvertisedHost = Next() }; break;
        case "--trace-latency": options = options with { TraceLatency = true }; break;
        case "--health-port": healthPort = int.Parse(Next()); break;
        case "--room-key-file": roomKeyFile = Next(); break;
        case "--open": open = true; break;
        // The invariant culture makes "2.5" mean two and a half seconds whatever the machine's
        // locale.
        case "--drain-seconds": drainGrace = TimeSpan.FromSeconds(double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture)); break;
        case "--stats-interval": statsInterval = TimeSpan.FromSeconds(double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture)); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; options: --tcp PORT --udp PORT --udp-sockets N --relay-threads N --address IP --app-id ID --app-version V --stats-interval SECONDS --trace-latency --health-port PORT --directory redis://[:PASSWORD@]HOST:PORT --directory-password-file PATH --node-id NAME --advertise HOST --room-key-file PATH --open --drain-seconds SECONDS");
            return 2;
    }
}

// Created only after parsing because it takes the final node id; that is why an unknown option is
// written to the error stream instead.
using var log = new ServiceLog("room", options.NodeId);
options = options with { Log = log.Write };

// Secrets come from files or the environment, so they never sit on a command line other users can read.
var keyText = roomKeyFile is not null ? File.ReadAllText(roomKeyFile) : Environment.GetEnvironmentVariable("NIVRA_ROOM_KEY");
// A key file replaces the variable even when the file is empty, and empty text counts as no key,
// so only --open lets the start go on.
if (keyText is { Length: > 0 })
{
    if (Nivra.Passes.RoomPasses.ParseKey(keyText) is not { } key)
    {
        log.Error("the room key is not base64 of at least 32 bytes");
        return 2;
    }
    options = options with { RoomKey = key };
}
else if (!open)
{
    log.Error("no room key: give --room-key-file PATH or NIVRA_ROOM_KEY (the backend's RoomKey), or --open to admit players without a room token");
    return 2;
}
options = options with { OpenMode = open };
// Trimming drops the line break that often ends a password file; the variable's value is used as
// it is.
var password = directoryPasswordFile is not null ? File.ReadAllText(directoryPasswordFile).Trim() : Environment.GetEnvironmentVariable("NIVRA_ROOMS_DIRECTORY_PASSWORD");
if (password is { Length: > 0 })
    options = options with { DirectoryPassword = password };
if (options.Directory is { } address)
{
    try
    {
        // Parsed only for its FormatException; the result is dropped, and the server parses the
        // text again when it joins the cluster.
        DirectoryAddress.Parse(address);
    }
    catch (FormatException ex)
    {
        log.Error($"room server not started: {ex.Message}");
        return 2;
    }
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the runtime from ending the process at once, so the code below can unwind and dispose
    // the server.
    e.Cancel = true;
    stop.Cancel();
};
// Stays null until the start completes, so a SIGTERM during startup skips the drain and cancels
// the start.
RoomServer? started = null;
// SIGTERM stops the server the same way, so clients are told it is shutting down; a node of a
// cluster drains first, sending its players to the other nodes (see --drain-seconds).
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    // A SIGTERM that arrives during a drain takes the else branch and stops without waiting out
    // the grace. The continuation also runs if the drain fails, so the process still stops.
    if (started is { IsClusterNode: true, IsDraining: false } node)
        _ = node.DrainAsync(drainGrace).ContinueWith(_ => stop.Cancel(), TaskScheduler.Default);
    else
        stop.Cancel();
});

await using var server = await RoomServer.StartAsync(options, stop.Token);
started = server;
log.Information($"listening tcp {server.TcpPort} udp {server.UdpPort}");
RoomServerHealth? health = null;
if (healthPort is int port)
{
    try
    {
        // An operator's probe and Prometheus: GET http://ADDRESS:PORT/health and /metrics.
        health = await RoomServerHealth.StartAsync(server, options.Address, port);
    }
    catch (IOException ex)
    {
        log.Error($"room server not started: the health port {options.Address}:{port} cannot be bound ({ex.Message})");
        // The server is already running here; leaving through this return still disposes it.
        return 3;
    }
    log.Information($"health on http://{options.Address}:{port}/health, metrics on /metrics");
}
// Declared after the server so that it is disposed first; null, when no health port was given, is
// accepted.
await using var healthCheck = health;
try
{
    if (statsInterval is { } interval)
    {
        using var timer = new PeriodicTimer(interval);
        while (await timer.WaitForNextTickAsync(stop.Token))
        {
            var stats = server.Stats;
            // The histograms count from the start of the server, so one interval's latencies are
            // the difference between two of these lines.
            string trace = server.Trace is { } t ? $" lat_in={t.Inbound.Format()} lat_queue={t.Queued.Format()} lat_out={t.Outbound.Format()}" : "";
            log.Information(FormattableString.Invariant($"stats connections={stats.Connections} in={stats.MessagesIn} out={stats.MessagesOut} busy={stats.LogicBusySeconds:F3} inbox={stats.InboxDepth}{trace}"));
        }
    }
    else
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
}
catch (OperationCanceledException)
{
}
return 0;
