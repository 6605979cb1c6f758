/*
 * Measures a backend under many simulated players and prints throughput, latency percentiles, CPU
 * use and database size. RunAsync picks or starts the server, logs the players in, plays a
 * warm-up, takes CPU and garbage collection baselines, plays the measured run and then cleans up.
 * PlayAsync is one player's loop: it plans when each request is due and hands the call to Time,
 * which records the result in that player's LatencyLog. Each player writes only its own logs, one
 * request at a time, so nothing is locked. Report merges the logs once all players have finished.
 */
using System.Diagnostics;
using System.Globalization;
using Nivra.Backend;
using Nivra.Backend.Client;

namespace Nivra.Bench.Backend;

/// <summary>One bounded run: log every player in, then loop credit → purchase → save until the time is up.</summary>
public static class LoadRun
{
    /// <summary>
    /// Keys of each player's log dictionary and the row order of the report. A name used in
    /// PlayAsync or Timed must be listed here, or the lookup throws.
    /// </summary>
    private static readonly string[] Operations = ["login", "credit", "purchase", "user data", "pacing"];
    /// <summary>
    /// The operations on the timeline. Logins are left out because they start before the run's
    /// origin and would all be clamped into its first window; pacing is not a request.
    /// </summary>
    private static readonly string[] Timed = ["credit", "purchase", "user data"];
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Shared by all players' concurrent tasks, hence the interlocked increment. Refusals during
    /// login and warm-up use up the same allowance of five.
    /// </summary>
    private static int _shownRefusals;

    /// <summary>
    /// Returns 0 once the run completes, even if requests were refused or failed: those are counted
    /// in the report and do not change the exit code.
    /// </summary>
    public static async Task<int> RunAsync(BenchSettings settings)
    {
        BackendServer? embedded = null;
        ServerProcess? child = null;
        var others = new List<ServerProcess>();
        var dataDirectory = Path.Combine(Path.GetTempPath(), "nivra-backend-bench-" + Guid.NewGuid().ToString("N"));
        var baseAddress = settings.Url;
        // A given URL wins over the embedded setting; with neither, child processes are started.
        // Only the child branch sets `child`, which later decides how CPU and database size are
        // reported.
        if (baseAddress is null && settings.Embedded)
        {
            // Credits are capped by play time; the bench credits far faster than play, so the cap is lifted here.
            embedded = await BackendServer.StartAsync(new BackendOptions
            {
                DataDirectory = dataDirectory,
                Url = "http://127.0.0.1:0",
                CreditCoinsPerSecond = 1_000_000,
                CreditBankCap = int.MaxValue,
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            });
            baseAddress = embedded.BaseAddress;
        }
        else if (baseAddress is null)
        {
            child = await ServerProcess.StartAsync(dataDirectory, settings.Store);
            baseAddress = child.BaseAddress;
            // Further processes share the first one's PostgreSQL database; each has a data folder of its own.
            for (var p = 1; p < settings.Processes; p++)
            {
                others.Add(await ServerProcess.StartAsync($"{dataDirectory}-{p}", settings.Store));
            }
        }
        // The first server stays in front and players are dealt out by index: with 3 processes,
        // players 0, 3, 6 and so on use the first one.
        var addresses = others.Select(o => o.BaseAddress).Prepend(baseAddress).ToArray();
        // OfType drops a null child, so the array is empty for an embedded or external server and
        // the CPU sums below are zero.
        var servers = others.Prepend(child).OfType<ServerProcess>().ToArray();

        // One handler serves all players. Without a connection limit no request waits inside the
        // client for a free connection, which would otherwise count as server latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var logs = Enumerable.Range(0, settings.Players).Select(_ => Operations.ToDictionary(o => o, _ => new LatencyLog())).ToArray();
        var clients = Enumerable.Range(0, settings.Players).Select(i => new BackendClient(addresses[i % addresses.Length], http)).ToArray();
        var pace = settings.Rate == 0 ? "as fast as answers come" : $"{settings.Rate} requests/s offered";
        var where = embedded is not null ? "embedded server" : servers.Length > 1 ? $"{servers.Length} server processes over {settings.Store}"
            : child is not null ? $"server in its own process{(settings.Store is null ? "" : " over PostgreSQL")}" : "external server";
        Console.WriteLine($"Backend bench: {settings.Players} players, {settings.Seconds} s, {pace}, against {baseAddress} ({where})");

        // All logins start at once and have no planned time, so their latency counts from the
        // actual call.
        await Task.WhenAll(clients.Select((c, i) => Time(logs[i]["login"], () => c.LoginWithDeviceAsync($"bench-device-{i}-{Guid.NewGuid():N}"))));

        // A short unrecorded warm-up first, so that start-up compilation is not counted as latency.
        var interval = settings.Rate == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds((double)settings.Players / settings.Rate);
        // These logs are thrown away, so errors and latencies of the warm-up never reach the
        // report.
        var warmLogs = Enumerable.Range(0, settings.Players).Select(_ => Operations.ToDictionary(o => o, _ => new LatencyLog())).ToArray();
        var warmClock = Stopwatch.StartNew();
        // The offset spreads players evenly over one interval. With 100 players at 200 requests/s
        // the interval is 0.5 s and neighbours are 5 ms apart, so the load is steady instead of
        // arriving in bursts.
        await Task.WhenAll(clients.Select((c, i) => Task.Run(() => PlayAsync(c, warmLogs[i], warmClock, WarmUp, interval, interval * i / settings.Players, "warm"))));

        // The baselines are read after the warm-up, so only the difference over the measured run
        // is reported.
        var serverCpu0 = TimeSpan.FromTicks(servers.Sum(x => x.CpuTime.Ticks));
        var selfCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var pauses0 = GC.GetTotalPauseDuration();
        // Origin and clock must start together: the timeline places requests by raw timestamps
        // relative to origin, while the players plan by the clock's elapsed time.
        var origin = Stopwatch.GetTimestamp();
        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(settings.Seconds);
        // Each player sends one request every `interval`; latency counts from the planned send time, so a
        // server that falls behind shows its queueing delay instead of hiding it.
        await Task.WhenAll(clients.Select((c, i) => Task.Run(() => PlayAsync(c, logs[i], clock, deadline, interval, interval * i / settings.Players, "run"))));
        // Usually longer than the deadline, since players finish the round they are in. Rates
        // divide by this real duration.
        var elapsed = clock.Elapsed.TotalSeconds;

        Report(logs, origin, elapsed);
        var selfCpu = (Process.GetCurrentProcess().TotalProcessorTime - selfCpu0).TotalSeconds / elapsed;
        var benchGc = $"{(GC.GetTotalPauseDuration() - pauses0).TotalMilliseconds:F0} ms paused in garbage collection";
        Console.WriteLine(child is not null
            ? string.Create(CultureInfo.InvariantCulture, $"server CPU: {(TimeSpan.FromTicks(servers.Sum(x => x.CpuTime.Ticks)) - serverCpu0).TotalSeconds / elapsed:F1} cores, peak memory {servers.Max(x => x.PeakWorkingSetBytes) / 1024.0 / 1024.0:F0} MiB (largest process); load generator CPU: {selfCpu:F1} cores, {benchGc}")
            : string.Create(CultureInfo.InvariantCulture, $"process CPU (server and generator together): {selfCpu:F1} cores, {benchGc}"));
        var bytes = embedded?.DatabaseSizeBytes ?? ExternalSize(child is not null ? dataDirectory : settings.DataDirectory);
        Console.WriteLine(bytes is { } b
            ? string.Create(CultureInfo.InvariantCulture, $"database size: {b / 1024.0 / 1024.0:F1} MiB (file and log, at the end of the run)")
            : "database size: n/a (external server; pass --data DIR)");

        foreach (var client in clients)
        {
            client.Dispose();
        }
        if (embedded is not null)
        {
            await embedded.DisposeAsync();
        }
        // The index rebuilds the folder name given at start: the first of `others` has index 0 and
        // the suffix -1. A folder is deleted only after its process has been disposed.
        foreach (var other in others)
        {
            await other.DisposeAsync();
            Directory.Delete($"{dataDirectory}-{others.IndexOf(other) + 1}", recursive: true);
        }
        if (child is not null)
        {
            // Dispose first: the process collects its final lines only from the moment it is asked
            // to stop.
            await child.DisposeAsync();
            foreach (var line in child.FinalLines)
            {
                Console.WriteLine($"server: {line}");
            }
        }
        if (Directory.Exists(dataDirectory))
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// The deadline is checked only between rounds, so a round once begun sends all three requests.
    /// The phase keeps credit labels of the warm-up and the run apart, as `round` restarts at 1 in
    /// each.
    /// </summary>
    private static async Task PlayAsync(
        BackendClient client, Dictionary<string, LatencyLog> log, Stopwatch clock, TimeSpan deadline, TimeSpan interval, TimeSpan offset, string phase)
    {
        var round = 0;
        var planned = offset;
        // Waits until the next request is due and returns its planned start as a Stopwatch
        // timestamp. A late player does not skip requests: `planned` moves on by one interval each
        // time, so the backlog goes out without waiting until it has caught up.
        async Task<long> Next()
        {
            planned += interval;
            var wait = planned - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait);
                // How late the bench itself woke up: part of every latency below, not the server's doing.
                log["pacing"].Add(Stopwatch.GetTimestamp(), (long)(clock.Elapsed - planned).TotalMicroseconds);
            }
            // Moves the current timestamp back by the lateness. A request due at 2.0 s but sent at
            // 2.3 s gets a start 0.3 s in the past, so its latency includes those 300 ms. With no
            // rate set there is no plan, and the start is simply now.
            return interval == TimeSpan.Zero ? Stopwatch.GetTimestamp() : Stopwatch.GetTimestamp() - (long)((clock.Elapsed - planned).TotalSeconds * Stopwatch.Frequency);
        }
        while (clock.Elapsed < deadline)
        {
            round++;
            // Next is awaited while the arguments are evaluated, so the wait is over before Time
            // makes the call.
            await Time(log["credit"], () => client.AddVirtualCurrencyAsync("GO", 100, $"{phase}-credit-{round}"), await Next());
            await Time(log["purchase"], () => client.PurchaseItemAsync("Gas", "GO", 100, "Other"), await Next());
            await Time(log["user data"], () => client.UpdateUserDataAsync(new Dictionary<string, string?>
            {
                ["equipedProducts"] = "16,17,20",
                ["selected car"] = "Chevrolet_Cruze_15",
                ["custom_car"] = $$"""[{"CarColorString":"1,0.5,0,1","CarName":"Chevrolet_Cruze_15","WheelType":{{round % 5}},"RearSuspensionsDistances":0.35,"FrontSuspensionsDistances":0.3}]""",
            }), await Next());
        }
    }

    /// <summary>
    /// Runs one call and logs its latency from the planned start, or from now if none is given. The
    /// two backend exceptions are counted; any other exception ends the player's task and so the
    /// run.
    /// </summary>
    private static async Task Time<T>(LatencyLog log, Func<Task<T>> call, long? plannedStart = null)
    {
        var start = plannedStart ?? Stopwatch.GetTimestamp();
        try
        {
            await call();
        }
        catch (BackendUnavailableException)
        {
            log.Errors++;
        }
        catch (BackendException e)
        {
            log.Refusals++;
            // The first few refusals of the run, so that a run with refusals says why.
            if (Interlocked.Increment(ref _shownRefusals) <= 5)
                Console.Error.WriteLine($"refused: {e.Report}");
        }
        // Reached after a refusal or failure too, so the request count and percentiles include
        // those calls.
        log.Add(start, (long)Stopwatch.GetElapsedTime(start).TotalMicroseconds);
    }

    /// <summary>
    /// Adds up the database file and its write-ahead log, skipping a file that does not exist. Null
    /// means the folder is unknown, which prints as n/a.
    /// </summary>
    private static long? ExternalSize(string? dataDirectory) =>
        dataDirectory is null ? null
        : new[] { BackendServer.DatabaseFileName, BackendServer.DatabaseFileName + "-wal" }
            .Select(f => Path.Combine(dataDirectory, f)).Where(File.Exists).Sum(f => new FileInfo(f).Length);

    private static void Report(Dictionary<string, LatencyLog>[] logs, long origin, double seconds)
    {
        var total = 0L;
        Console.WriteLine($"{"operation",-10} {"requests",9} {"refused",8} {"failed",7} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        foreach (var operation in Operations)
        {
            var all = logs.SelectMany(l => l[operation].Micros).ToList();
            var refused = logs.Sum(l => l[operation].Refusals);
            var failed = logs.Sum(l => l[operation].Errors);
            var (p50, p99) = LatencyLog.Percentiles(all);
            // Percentiles has just sorted the list in place, so the last element is the largest;
            // this must stay after that call.
            var max = all.Count == 0 ? 0 : all[^1] / 1000.0;
            if (operation is not ("login" or "pacing"))
            {
                total += all.Count;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{operation,-10} {all.Count,9} {refused,8} {failed,7} {p50,8:F2} {p99,8:F2} {max,8:F1}"));
        }
        Console.WriteLine("(pacing: how late the load generator woke for a planned request; included in the latencies above)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"throughput: {total / seconds:F0} requests/s over {seconds:F1} s (logins not counted)"));

        // Where the tail sits in time: a few stalls that hit every player at once, or slowness spread over the run.
        var timed = logs.SelectMany(l => Timed.Select(o => l[o])).ToList();
        var seconds1 = LatencyLog.Timeline(timed, origin, TimeSpan.FromSeconds(1));
        Console.WriteLine("p99 ms per second of the run: " + string.Join(' ', seconds1.Select(s => s.P99.ToString("F0", CultureInfo.InvariantCulture))));
        var windows = LatencyLog.Timeline(timed, origin, TimeSpan.FromMilliseconds(100));
        // The window index divided by ten is its start in seconds: window 37 begins at 3.7 s.
        // Windows without requests have a maximum of 0 and are not counted as stalls.
        var stalls = windows.Select((w, i) => (w.Max, At: i / 10.0)).Where(w => w.Max > 20).ToList();
        var worst = string.Join(", ", stalls.OrderByDescending(w => w.Max).Take(8).Select(w => FormattableString.Invariant($"{w.At:F1} s ({w.Max:F0} ms)")));
        Console.WriteLine($"100-ms windows whose worst request took over 20 ms: {stalls.Count} of {windows.Count}" + (stalls.Count == 0 ? "" : "; worst at " + worst));
    }
}
