/*
 * Runs a share of the simulated players inside one child process and reports what they measured.
 * RunAsync creates the players, splits them over worker threads and moves a shared phase forward
 * when the players meet its condition. The workers read that phase each round and issue the
 * matching client call, so control passes through the phase field and not through direct calls.
 * Once the players drive, the parent's "measure" and "stop" lines bound the window in which
 * latencies, round times and CPU are collected.
 */
using System.Diagnostics;
using System.Globalization;
using Nivra.Realtime;
using Nivra.Realtime.Server;
using Nivra.Realtime.Transport;

namespace Nivra.Bench.Realtime;

/// <summary>
/// One generator process: players [first, first + count) in whole rooms of 5, serviced by a few worker
/// threads that also poll their UDP clients. Driven over stdin/stdout by the parent: it prints "ready"
/// once every car drives, starts measuring on "measure" and prints one "result" line on "stop".
/// </summary>
public sealed class GeneratorChild(TransportKind transport, int port, int first, int count, int workers)
{
    public const string AppId = "nivra-bench";
    public const string AppVersion = "1";
    private readonly List<UdpPollGroup> _groups = Enumerable.Range(0, workers).Select(_ => new UdpPollGroup()).ToList();
    /// <summary>
    /// Holds one key per player and phase already asked for, so that a worker's fast rounds do not
    /// send the same request again while the answer is pending.
    /// </summary>
    private readonly HashSet<int> _requested = [];
    private readonly HashSet<int> _failedJoin = [];
    private readonly LatencyHistogram _latencies = new();
    private readonly LatencyHistogram _rounds = new();
    private List<SimulatedPlayer> _bots = [];
    /// <summary>
    /// Written by RunAsync and read by the worker threads in their loops, hence volatile.
    /// </summary>
    private volatile LoadPhase _phase = LoadPhase.Connect;
    private volatile bool _measuring;

    public async Task<int> RunAsync()
    {
        // Player i uses poll group i % workers, the same rule that picks the worker's slice below,
        // so a UDP client is polled by the thread that services it. TCP players get no group.
        _bots = Enumerable.Range(first, count)
            .Select(i => new SimulatedPlayer(i, transport, transport == TransportKind.Udp ? _groups[i % workers] : null)).ToList();
        foreach (var bot in _bots)
        {
            bot.Hook();
            bot.Client.JoinRoomFailed += _ => { lock (_failedJoin) _failedJoin.Add(bot.Index); };
        }
        // Background threads do not keep the process alive if RunAsync throws, for example on a
        // phase timeout.
        var threads = Enumerable.Range(0, workers)
            .Select(w => new Thread(() => Work(_bots.Where(b => b.Index % workers == w).ToList(), _groups[w])) { IsBackground = true, Name = $"bench-{w}" })
            .ToList();
        threads.ForEach(t => t.Start());

        await AdvanceWhen(LoadPhase.CreateRooms, () => _bots.All(b => b.Client.State == ClientState.ConnectedToMaster));
        // Creators must be in their rooms before the others try to join, or the joins would find
        // no room.
        await AdvanceWhen(LoadPhase.JoinRooms, () => _bots.Where(b => b.IsRoomCreator).All(b => b.Client.InRoom));
        await AdvanceWhen(LoadPhase.Spawn, () => _bots.All(b => b.Client.InRoom));
        await AdvanceWhen(LoadPhase.Drive, () => _bots.All(b => b.Client.Objects.Values.Any(o => o.IsMine)));
        Console.WriteLine("ready");

        await Expect("measure");
        var self = Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        long calls0 = _bots.Sum(b => b.CallsReceived);
        // The round histogram is read as a difference from this snapshot, whereas the latency
        // histogram is attached to the players just for the window.
        var rounds0 = _rounds.Since(new LatencyHistogram());
        foreach (var bot in _bots)
            bot.Latencies = _latencies;
        _measuring = true;

        await Expect("stop");
        _measuring = false;
        foreach (var bot in _bots)
            bot.Latencies = null;
        // Process caches its figures, so without a refresh the CPU time and thread count would be
        // stale.
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalSeconds;
        long calls = _bots.Sum(b => b.CallsReceived) - calls0;
        int held = _bots.Count(b => b.Client.InRoom);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result held={held} calls={calls} cpu={cpu:F3} threads={self.Threads.Count} latency={_latencies.Format()} rounds={_rounds.Since(rounds0).Format()}"));

        _phase = LoadPhase.Stop;
        threads.ForEach(t => t.Join());
        return 0;
    }

    private static async Task Expect(string command)
    {
        // A null line means stdin was closed, which ends the wait with an exception instead of
        // leaving an orphan process. Other lines are skipped.
        while (await Console.In.ReadLineAsync() is { } line)
        {
            if (line.Trim() == command)
                return;
        }
        throw new InvalidOperationException($"the parent went away before '{command}'");
    }

    private async Task AdvanceWhen(LoadPhase next, Func<bool> ready)
    {
        var clock = Stopwatch.StartNew();
        // Polls every 50 ms and gives up after 120 s in one phase; the message names the phase
        // that stalled, as the field has not moved on yet.
        while (!ready())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
                throw new TimeoutException($"{transport}: {_phase} did not finish in 120 s");
            await Task.Delay(50);
        }
        _phase = next;
    }

    /// <summary>One worker: every round services its players (and polls their UDP sockets), then sleeps 1 ms.</summary>
    private void Work(List<SimulatedPlayer> slice, UdpPollGroup group)
    {
        var random = new Random(slice.Count > 0 ? slice[0].Index : 0);
        long roundStart = Stopwatch.GetTimestamp();
        while (_phase != LoadPhase.Stop)
        {
            int connectsThisRound = 0;
            foreach (var bot in slice)
            {
                var client = bot.Client;
                switch (_phase)
                {
                    // Caps new connections at ten per worker round, which spreads the connection
                    // load over time.
                    case LoadPhase.Connect when client.State == ClientState.Disconnected && connectsThisRound < 10:
                        client.Connect("127.0.0.1", port, transport, AppId, AppVersion);
                        connectsThisRound++;
                        break;
                    case LoadPhase.CreateRooms when bot.IsRoomCreator && client.State == ClientState.ConnectedToMaster && Request(bot):
                        client.CreateRoom(bot.RoomName, new RoomOptions { MaxPlayers = 5 });
                        break;
                    // Request lets the first attempt through and is false from then on; Retry then
                    // allows one more join for a recorded failure.
                    case LoadPhase.JoinRooms when client.State == ClientState.ConnectedToMaster && (Request(bot) || Retry(bot)):
                        client.JoinRoom(bot.RoomName);
                        break;
                    // The test is also true while the client knows no objects, so a player that
                    // has just joined spawns its car.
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
            long now = Stopwatch.GetTimestamp();
            if (_measuring)
                _rounds.Add(Stopwatch.GetElapsedTime(roundStart, now).TotalSeconds);
            // The next round starts at this reading, so a round time includes the 1 ms sleep as
            // well as the servicing and polling.
            roundStart = now;
        }
        foreach (var bot in slice)
            bot.Client.Disconnect();
        group.Poll();
    }

    private bool Request(SimulatedPlayer bot)
    {
        // The key is unique because phase values stay below ten: player 12 in JoinRooms, value 2,
        // gives 122. Add returns false for a repeat, and the lock is needed because the workers
        // share the set.
        lock (_requested)
            return _requested.Add(bot.Index * 10 + (int)_phase);
    }

    private bool Retry(SimulatedPlayer bot)
    {
        lock (_failedJoin)
            return _failedJoin.Remove(bot.Index);
    }
}
