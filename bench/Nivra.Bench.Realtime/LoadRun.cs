using System.Diagnostics;
using Nivra.Realtime;
using Nivra.Realtime.Transport;

namespace Nivra.Bench.Realtime;

/// <summary>
/// One bounded run: a room server child process on loopback, N real clients in rooms of 5, each
/// streaming its car at 10 per second and chatting every 3 to 5 seconds, serviced by a few worker threads.
/// </summary>
public sealed class LoadRun(TransportKind transport, int players, int seconds)
{
    private const string AppId = "nivra-bench";
    private const string AppVersion = "1";
    private volatile LoadPhase _phase = LoadPhase.Connect;
    private readonly int _workerCount = Math.Clamp(players / 100, 1, 8);
    private readonly List<UdpPollGroup> _groups = [];
    private List<SimulatedPlayer> _bots = [];
    private readonly HashSet<int> _requested = [];
    private readonly HashSet<int> _failedJoin = [];

    public async Task<LoadResult> RunAsync()
    {
        int workerCount = _workerCount;
        _groups.AddRange(Enumerable.Range(0, workerCount).Select(_ => new UdpPollGroup()));
        _bots = Enumerable.Range(0, players).Select(i => new SimulatedPlayer(i, transport, transport == TransportKind.Udp ? _groups[i % workerCount] : null)).ToList();
        using var server = await ServerProcess.StartAsync(AppId, AppVersion);
        int port = transport == TransportKind.Tcp ? server.TcpPort : server.UdpPort;
        foreach (var bot in _bots)
        {
            bot.Hook();
            bot.Client.JoinRoomFailed += _ => { lock (_failedJoin) _failedJoin.Add(bot.Index); };
        }
        var slices = Enumerable.Range(0, workerCount).Select(w => _bots.Where(b => b.Index % workerCount == w).ToList()).ToList();
        var latencies = slices.Select(_ => new List<double>(200_000)).ToList();
        var threads = slices.Select((slice, w) => new Thread(() => Work(slice, _groups[w], port, latencies[w])) { IsBackground = true, Name = $"bench-{w}" }).ToList();
        threads.ForEach(t => t.Start());

        await AdvanceWhen(LoadPhase.CreateRooms, () => _bots.All(b => b.Client.State == ClientState.ConnectedToMaster), "connect");
        await AdvanceWhen(LoadPhase.JoinRooms, () => _bots.Where(b => b.IsRoomCreator).All(b => b.Client.InRoom), "create rooms");
        await AdvanceWhen(LoadPhase.Spawn, () => _bots.All(b => b.Client.InRoom), "join rooms");
        await AdvanceWhen(LoadPhase.Drive, () => true, "spawn");
        await Task.Delay(TimeSpan.FromSeconds(3));

        var (in0, out0) = server.Messages;
        var cpu0 = server.CpuTime;
        double busy0 = server.LogicBusySeconds;
        server.TakeMaxInbox();
        var selfCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long calls0 = _bots.Sum(b => b.CallsReceived);
        var clock = Stopwatch.StartNew();
        foreach (var (bot, w) in _bots.Select(b => (b, b.Index % workerCount)))
            bot.Latencies = latencies[w];
        long peakMemory = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            await Task.Delay(500);
            peakMemory = Math.Max(peakMemory, server.WorkingSetBytes);
        }
        foreach (var bot in _bots)
            bot.Latencies = null;
        double elapsed = clock.Elapsed.TotalSeconds;
        var (in1, out1) = server.Messages;
        var cpu1 = server.CpuTime;
        double busy1 = server.LogicBusySeconds;
        int maxInbox = server.TakeMaxInbox();
        var selfCpu1 = Process.GetCurrentProcess().TotalProcessorTime;
        long calls1 = _bots.Sum(b => b.CallsReceived);
        int held = _bots.Count(b => b.Client.InRoom);

        _phase = LoadPhase.Stop;
        threads.ForEach(t => t.Join());
        var all = latencies.SelectMany(l => l).Order().ToList();
        return new LoadResult(transport.ToString(), players, held, (players + 4) / 5, elapsed,
            (in1 - in0) / elapsed, (out1 - out0) / elapsed, Percentile(all, 0.5), Percentile(all, 0.99), all.Count,
            (cpu1 - cpu0).TotalSeconds / elapsed * 100, peakMemory / 1024.0 / 1024.0, calls1 - calls0,
            (selfCpu1 - selfCpu0).TotalSeconds / elapsed * 100, (busy1 - busy0) / elapsed * 100, maxInbox);
    }

    private async Task AdvanceWhen(LoadPhase next, Func<bool> ready, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!ready())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
                throw new TimeoutException($"{transport}: {what} did not finish in 120 s");
            await Task.Delay(50);
        }
        Console.WriteLine($"  {transport}: {what} done in {clock.Elapsed.TotalSeconds:F1} s");
        _phase = next;
    }

    private void Work(List<SimulatedPlayer> slice, UdpPollGroup group, int port, List<double> latencies)
    {
        var random = new Random(slice.Count > 0 ? slice[0].Index : 0);
        while (_phase != LoadPhase.Stop)
        {
            int connectsThisRound = 0;
            foreach (var bot in slice)
            {
                var client = bot.Client;
                switch (_phase)
                {
                    case LoadPhase.Connect when client.State == ClientState.Disconnected && connectsThisRound < 10:
                        client.Connect("127.0.0.1", port, transport, AppId, AppVersion);
                        connectsThisRound++;
                        break;
                    case LoadPhase.CreateRooms when bot.IsRoomCreator && client.State == ClientState.ConnectedToMaster && Request(bot):
                        client.CreateRoom(bot.RoomName, new RoomOptions { MaxPlayers = 5 });
                        break;
                    case LoadPhase.JoinRooms when client.State == ClientState.ConnectedToMaster && (Request(bot) || Retry(bot)):
                        client.JoinRoom(bot.RoomName);
                        break;
                    case LoadPhase.Spawn or LoadPhase.Drive when client.InRoom && client.Objects.Values.All(o => !o.IsMine):
                        bot.SpawnCar(random);
                        break;
                }
                if (_phase == LoadPhase.Drive)
                    bot.Step(random);
                else
                    client.Service();
            }
            group.Poll();
            Thread.Sleep(1);
        }
        foreach (var bot in slice)
            bot.Client.Disconnect();
        group.Poll();
    }

    private bool Request(SimulatedPlayer bot)
    {
        lock (_requested)
            return _requested.Add(bot.Index * 10 + (int)_phase);
    }

    private bool Retry(SimulatedPlayer bot)
    {
        lock (_failedJoin)
            return _failedJoin.Remove(bot.Index);
    }

    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
