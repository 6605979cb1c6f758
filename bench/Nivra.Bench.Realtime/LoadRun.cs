/*
 * Carries out a single load measurement from start-up to finished figures. RunAsync starts the
 * server nodes, uses Split to give each generator process its range of players, and waits until
 * the children report ready. MeasureAsync then takes the server's counters before and after the
 * window, samples memory and thread peaks in between, and merges the children's histograms with
 * the server's trace. Rates come from counter differences divided by the elapsed time. The
 * children are disposed before the server, because the finally block runs before the using
 * declaration ends.
 */
using System.Diagnostics;
using Nivra.Realtime;
using Nivra.Realtime.Server;

namespace Nivra.Bench.Realtime;

/// <summary>
/// One bounded run: a room server child process on loopback, and N real clients in rooms of 5 spread
/// over a few generator child processes, each player streaming its car at 10 per second and chatting
/// every 3 to 5 seconds. The server's counters and the generators' samples cover the same window.
/// </summary>
public sealed class LoadRun(TransportKind transport, int players, int seconds, int processes, int nodes = 1)
{
    public async Task<LoadResult> RunAsync()
    {
        using var server = await RoomNodes.StartAsync(nodes, GeneratorChild.AppId, GeneratorChild.AppVersion);
        // One worker thread per 125 players, held between 1 and 4: 500 players get 4 workers, 100
        // players get 1.
        var children = Split(players, processes)
            .Select((part, p) => GeneratorProcess.Start(transport, server.PortFor(p, transport), part.First, part.Count, Math.Clamp(part.Count / 125, 1, 4)))
            .ToList();
        try
        {
            var clock = Stopwatch.StartNew();
            // The task fails early if a child's output ends before "ready"; otherwise the wait
            // stops at 150 s.
            await Task.WhenAll(children.Select(c => c.Ready)).WaitAsync(TimeSpan.FromSeconds(150));
            Console.WriteLine($"  {transport}: {players} players connected, in their rooms and driving after {clock.Elapsed.TotalSeconds:F1} s");
            // Three seconds of driving let the burst of joins and spawns pass before the window
            // opens.
            await Task.Delay(TimeSpan.FromSeconds(3));
            if (server.Count > 1)
                Console.WriteLine($"  {transport}: connections per node {server.ConnectionsPerNode}");
            return await MeasureAsync(server, children);
        }
        finally
        {
            children.ForEach(c => c.Dispose());
        }
    }

    private async Task<LoadResult> MeasureAsync(RoomNodes server, List<GeneratorProcess> children)
    {
        // These baselines are subtracted later, so the connect and join traffic stays out of the
        // result.
        var (in0, out0) = server.Messages;
        var cpu0 = server.CpuTime;
        double busy0 = server.LogicBusySeconds;
        var trace0 = server.Trace;
        // The returned value is dropped; the depth that is reported comes from the second call,
        // after the window.
        server.TakeMaxInbox();
        children.ForEach(c => c.Tell("measure"));
        var clock = Stopwatch.StartNew();
        long peakMemory = 0;
        int serverThreads = 0, generatorThreads = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            // Memory and threads are sampled twice a second, so a shorter spike between samples
            // can go unseen.
            await Task.Delay(500);
            peakMemory = Math.Max(peakMemory, server.WorkingSetBytes);
            serverThreads = Math.Max(serverThreads, server.ThreadCount);
            generatorThreads = Math.Max(generatorThreads, children.Sum(c => c.ThreadCount));
        }
        children.ForEach(c => c.Tell("stop"));
        // Rates divide by this measured time, since the last half-second delay can carry the loop
        // past the requested seconds.
        double elapsed = clock.Elapsed.TotalSeconds;
        var (in1, out1) = server.Messages;
        var cpu1 = server.CpuTime;
        double busy1 = server.LogicBusySeconds;
        int maxInbox = server.TakeMaxInbox();
        // Keeps the 1, 5 and 15 minute load averages. The path exists on Linux, so the run depends
        // on that platform.
        string load = File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Aggregate((a, b) => $"{a} {b}");
        var results = await Task.WhenAll(children.Select(c => c.Result)).WaitAsync(TimeSpan.FromSeconds(30));
        // The server writes stats every second: wait for the line that covers the end of the window.
        await Task.Delay(1100);
        var trace = server.Trace.Since(trace0);
        // Percentiles cannot be averaged across processes, so the histograms are merged first and
        // read afterwards.
        var latency = LatencyHistogram.Sum(results.Select(r => r.Latency));
        var rounds = LatencyHistogram.Sum(results.Select(r => r.Rounds));
        return new LoadResult(nodes == 1 ? transport.ToString() : $"{transport}, {nodes} nodes", players, results.Sum(r => r.Held), (players + 4) / 5, elapsed,
            (in1 - in0) / elapsed, (out1 - out0) / elapsed, latency.PercentileMs(0.5), latency.PercentileMs(0.99), latency.Count,
            (cpu1 - cpu0).TotalSeconds / elapsed * 100, peakMemory / 1024.0 / 1024.0, results.Sum(r => r.Calls),
            results.Sum(r => r.CpuSeconds) / elapsed * 100, (busy1 - busy0) / elapsed * 100, maxInbox, load)
        {
            Breakdown = new LatencyBreakdown(trace.Inbound.PercentileMs(0.5), trace.Inbound.PercentileMs(0.99),
                trace.Queued.PercentileMs(0.5), trace.Queued.PercentileMs(0.99),
                trace.Outbound.PercentileMs(0.5), trace.Outbound.PercentileMs(0.99),
                rounds.PercentileMs(0.5), rounds.PercentileMs(0.99), rounds.PercentileMs(1.0),
                serverThreads, generatorThreads, children.Count),
        };
    }

    /// <summary>Whole rooms of 5 per process, as even as possible.</summary>
    private static List<(int First, int Count)> Split(int players, int processes)
    {
        // Rounds up so a partly filled room counts: 2003 players need 401 rooms. There must be at
        // least one player, as the clamp below needs an upper bound of 1 or more.
        int rooms = (players + 4) / 5;
        int count = Math.Clamp(processes, 1, rooms);
        var parts = new List<(int, int)>();
        for (int p = 0, room = 0; p < count; p++)
        {
            // The first processes take the leftover rooms. With 401 rooms over 4 processes they
            // take 101, 100, 100 and 100, so the parts start at players 0, 505, 1005 and 1505, and
            // the last is cut to 498 players.
            int take = rooms / count + (p < rooms % count ? 1 : 0);
            int first = room * 5;
            parts.Add((first, Math.Min(players, (room + take) * 5) - first));
            room += take;
        }
        return parts;
    }
}
