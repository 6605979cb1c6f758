using System.Diagnostics;
using System.Globalization;
using Nivra.Backend;
using Nivra.Backend.Client;

namespace Nivra.Bench.Backend;

/// <summary>One bounded run: log every player in, then loop credit → purchase → save until the time is up.</summary>
public static class LoadRun
{
    private static readonly string[] Operations = ["login", "credit", "purchase", "user data", "pacing"];
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    public static async Task<int> RunAsync(BenchSettings settings)
    {
        BackendServer? server = null;
        var dataDirectory = Path.Combine(Path.GetTempPath(), "nivra-backend-bench-" + Guid.NewGuid().ToString("N"));
        var baseAddress = settings.Url;
        if (baseAddress is null)
        {
            // Credits are capped by play time; the bench credits far faster than play, so the cap is lifted here.
            server = await BackendServer.StartAsync(new BackendOptions
            {
                DataDirectory = dataDirectory,
                Url = "http://127.0.0.1:0",
                CreditCoinsPerSecond = 1_000_000,
                CreditBankCap = int.MaxValue,
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            });
            baseAddress = server.BaseAddress;
        }

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var logs = Enumerable.Range(0, settings.Players).Select(_ => Operations.ToDictionary(o => o, _ => new LatencyLog())).ToArray();
        var clients = Enumerable.Range(0, settings.Players).Select(_ => new BackendClient(baseAddress, http)).ToArray();
        var pace = settings.Rate == 0 ? "as fast as answers come" : $"{settings.Rate} requests/s offered";
        Console.WriteLine($"Backend bench: {settings.Players} players, {settings.Seconds} s, {pace}, against {baseAddress}");

        await Task.WhenAll(clients.Select((c, i) => Timed(logs[i]["login"], () => c.LoginWithDeviceAsync($"bench-device-{i}-{Guid.NewGuid():N}"))));

        // A short unrecorded warm-up first, so that start-up compilation is not counted as latency.
        var interval = settings.Rate == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds((double)settings.Players / settings.Rate);
        var warmLogs = Enumerable.Range(0, settings.Players).Select(_ => Operations.ToDictionary(o => o, _ => new LatencyLog())).ToArray();
        var warmClock = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select((c, i) => Task.Run(() => PlayAsync(c, warmLogs[i], warmClock, WarmUp, interval, interval * i / settings.Players, "warm"))));

        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(settings.Seconds);
        // Each player sends one request every `interval`; latency counts from the planned send time, so a
        // server that falls behind shows its queueing delay instead of hiding it.
        await Task.WhenAll(clients.Select((c, i) => Task.Run(() => PlayAsync(c, logs[i], clock, deadline, interval, interval * i / settings.Players, "run"))));
        var elapsed = clock.Elapsed.TotalSeconds;

        Report(logs, elapsed, server?.DatabaseSizeBytes ?? ExternalSize(settings.DataDirectory));
        foreach (var client in clients)
        {
            client.Dispose();
        }
        if (server is not null)
        {
            await server.DisposeAsync();
            Directory.Delete(dataDirectory, recursive: true);
        }
        return 0;
    }

    private static async Task PlayAsync(
        BackendClient client, Dictionary<string, LatencyLog> log, Stopwatch clock, TimeSpan deadline, TimeSpan interval, TimeSpan offset, string phase)
    {
        var round = 0;
        var planned = offset;
        async Task<long> Next()
        {
            planned += interval;
            var wait = planned - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait);
                // How late the bench itself woke up: part of every latency below, not the server's doing.
                log["pacing"].Micros.Add((long)(clock.Elapsed - planned).TotalMicroseconds);
            }
            return interval == TimeSpan.Zero ? Stopwatch.GetTimestamp() : Stopwatch.GetTimestamp() - (long)((clock.Elapsed - planned).TotalSeconds * Stopwatch.Frequency);
        }
        while (clock.Elapsed < deadline)
        {
            round++;
            await Timed(log["credit"], () => client.AddVirtualCurrencyAsync("GO", 100, $"{phase}-credit-{round}"), await Next());
            await Timed(log["purchase"], () => client.PurchaseItemAsync("Gas", "GO", 100, "Other"), await Next());
            await Timed(log["user data"], () => client.UpdateUserDataAsync(new Dictionary<string, string?>
            {
                ["equipedProducts"] = "16,17,20",
                ["selected car"] = "Chevrolet_Cruze_15",
                ["custom_car"] = $$"""[{"CarColorString":"1,0.5,0,1","CarName":"Chevrolet_Cruze_15","WheelType":{{round % 5}},"RearSuspensionsDistances":0.35,"FrontSuspensionsDistances":0.3}]""",
            }), await Next());
        }
    }

    private static async Task Timed<T>(LatencyLog log, Func<Task<T>> call, long? plannedStart = null)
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
        catch (BackendException)
        {
            log.Refusals++;
        }
        log.Micros.Add((long)Stopwatch.GetElapsedTime(start).TotalMicroseconds);
    }

    private static long? ExternalSize(string? dataDirectory) =>
        dataDirectory is null ? null
        : new[] { BackendServer.DatabaseFileName, BackendServer.DatabaseFileName + "-wal" }
            .Select(f => Path.Combine(dataDirectory, f)).Where(File.Exists).Sum(f => new FileInfo(f).Length);

    private static void Report(Dictionary<string, LatencyLog>[] logs, double seconds, long? databaseBytes)
    {
        var total = 0L;
        Console.WriteLine($"{"operation",-10} {"requests",9} {"refused",8} {"failed",7} {"p50 ms",8} {"p99 ms",8}");
        foreach (var operation in Operations)
        {
            var all = logs.SelectMany(l => l[operation].Micros).ToList();
            var refused = logs.Sum(l => l[operation].Refusals);
            var failed = logs.Sum(l => l[operation].Errors);
            var (p50, p99) = LatencyLog.Percentiles(all);
            if (operation is not ("login" or "pacing"))
            {
                total += all.Count;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{operation,-10} {all.Count,9} {refused,8} {failed,7} {p50,8:F2} {p99,8:F2}"));
        }
        Console.WriteLine("(pacing: how late the load generator woke for a planned request; included in the latencies above)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"throughput: {total / seconds:F0} requests/s over {seconds:F1} s (logins not counted)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"garbage collection in this process: {GC.CollectionCount(0)} gen0, {GC.CollectionCount(1)} gen1, {GC.CollectionCount(2)} gen2, {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms paused"));
        Console.WriteLine(databaseBytes is { } bytes
            ? string.Create(CultureInfo.InvariantCulture, $"database size: {bytes / 1024.0 / 1024.0:F1} MiB")
            : "database size: n/a (external server; pass --data DIR)");
    }
}
