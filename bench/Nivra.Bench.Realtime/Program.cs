/*
 * Serves as both the parent and the child of the load test, depending on the arguments. Started
 * with "--child" and five values, it runs one GeneratorChild and returns that child's exit code.
 * Otherwise it parses the options, performs one LoadRun per combination of node count and
 * transport, and prints two Markdown tables from the collected results. The runs go one after
 * another, so they do not compete for the same machine.
 */
using System.Globalization;
using Nivra.Bench.Realtime;
using Nivra.Realtime;

// Load generator for the room server, loopback only and bounded:
//   dotnet run -c Release --project bench/Nivra.Bench.Realtime -- --players 2000 --seconds 30 --transport both
if (args.Length == 6 && args[0] == "--child")
{
    var kind = Enum.Parse<TransportKind>(args[1]);
    // The four numbers are port, first player, player count and workers, in the order
    // GeneratorProcess.Start passes them.
    int[] n = args[2..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
    return await new GeneratorChild(kind, n[0], n[1], n[2], n[3]).RunAsync();
}

int players = 2000, seconds = 30, processes = 4;
string transports = "both";
int[] nodeCounts = [1];
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop index onto the value, so the loop's own increment then passes it: for
    // "--players 500" the index goes from 0 to 1 and on to 2. A missing value throws with the
    // option's name.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--transport": transports = Next().ToLowerInvariant(); break;
        case "--processes": processes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        // Takes a comma-separated list and limits each entry to 1 to 8, so "1,3" measures a single
        // server first and three nodes after it.
        case "--nodes": nodeCounts = Next().Split(',').Select(n => Math.Clamp(int.Parse(n, CultureInfo.InvariantCulture), 1, 8)).ToArray(); break;
        default:
            Console.Error.WriteLine("options: --players N (5..20000) --seconds S (5..120) --transport tcp|udp|both --processes P (1..8 generator processes) --nodes N[,N...] (room nodes over a Redis directory, 1..8 each; 1 runs one server alone)");
            // An unknown option ends the program with exit code 2 before any process is started.
            return 2;
    }
}
// Values out of range are pulled to the nearest limit, not rejected: 3 players become 5. Split
// relies on there being at least one player.
players = Math.Clamp(players, 5, 20_000);
seconds = Math.Clamp(seconds, 5, 120);
processes = Math.Clamp(processes, 1, 8);
// Anything other than tcp or udp selects both transports, TCP first.
var kinds = transports switch
{
    "tcp" => [TransportKind.Tcp],
    "udp" => [TransportKind.Udp],
    _ => new[] { TransportKind.Tcp, TransportKind.Udp },
};

Console.WriteLine($"room server load: {players} players in rooms of 5, {seconds} s per transport, loopback, {processes} generator processes");
var results = new List<LoadResult>();
// Node counts form the outer loop: "--nodes 1,3" with both transports gives TCP and UDP on one
// node, then TCP and UDP on three.
foreach (int nodes in nodeCounts)
{
    foreach (var kind in kinds)
    {
        results.Add(await new LoadRun(kind, players, seconds, processes, nodes).RunAsync());
        // Let the sockets of the last run drain before the next one starts.
        await Task.Delay(TimeSpan.FromSeconds(2));
    }
}

Console.WriteLine();
Console.WriteLine("| transport | players held | rooms | msgs in/s | msgs out/s | latency p50 ms | latency p99 ms | samples | chat calls delivered | server CPU % (of one core) | server memory MB | logic thread busy % | deepest input queue | generator CPU % | load average |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var r in results)
{
    // The invariant culture keeps a point as the decimal sign, so the tables look the same on any
    // machine.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {r.Transport} | {r.PlayersHeld}/{r.Players} | {r.Rooms} | {r.MessagesInPerSecond:F0} | {r.MessagesOutPerSecond:F0} | {r.MedianLatencyMs:F2} | {r.P99LatencyMs:F2} | {r.LatencySamples} | {r.CallsDelivered} | {r.ServerCpuPercent:F0} | {r.ServerMemoryMb:F0} | {r.LogicBusyPercent:F0} | {r.MaxInboxDepth} | {r.GeneratorCpuPercent:F0} | {r.LoadAverage} |"));
}
Console.WriteLine();
Console.WriteLine("Where the time goes (ms, p50 / p99): owner's send -> server receive thread; server input queue; TCP: first copy queued -> socket write done; generator worker round (p50 / p99 / max); peak threads.");
Console.WriteLine("| transport | send -> server | input queue | server hold (TCP) | generator round | server threads | generator threads (processes) |");
Console.WriteLine("|---|---|---|---|---|---|---|");
// Walks the same list again, so rows in the two tables match by position.
foreach (var r in results)
{
    var b = r.Breakdown;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {r.Transport} | {b.InboundP50:F2} / {b.InboundP99:F2} | {b.QueuedP50:F2} / {b.QueuedP99:F2} | {b.OutboundP50:F2} / {b.OutboundP99:F2} | {b.RoundP50:F2} / {b.RoundP99:F2} / {b.RoundMax:F1} | {b.ServerThreads} | {b.GeneratorThreads} ({b.GeneratorProcesses}) |"));
}
return 0;
