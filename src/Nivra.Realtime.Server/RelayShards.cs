using System.Collections.Concurrent;
using System.Diagnostics;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Rooms;
using Nivra.Realtime.Server.Transport;

namespace Nivra.Realtime.Server;

/// <summary>
/// Threads that relay what players in rooms send most (object states and voice), so the one logic
/// thread keeps only what changes rooms. Each room relays on one of them, chosen by its number, so
/// a player's states keep their order; a relay reads the room's <see cref="RelayView"/>, never the
/// room itself. What a relay sends is written by the flush workers, like the logic thread's.
/// </summary>
internal sealed class RelayShards : IDisposable
{
    // The connections a relay thread filled in its current batch; null on every other thread.
    [ThreadStatic]
    private static List<ServerConnection>? _dirtyHere;

    private readonly Shard[] _shards;
    private readonly FlushWorkers _flush;
    private readonly Func<UdpServerTransport?> _udp;
    private readonly LatencyTrace? _trace;
    private readonly Action<RealtimeLogLevel, string> _log;

    public RelayShards(int count, FlushWorkers flush, Func<UdpServerTransport?> udp, LatencyTrace? trace, Action<RealtimeLogLevel, string> log)
    {
        _flush = flush;
        _udp = udp;
        _trace = trace;
        _log = log;
        _shards = Enumerable.Range(0, count).Select(_ => new Shard()).ToArray();
        for (int i = 0; i < _shards.Length; i++)
        {
            var shard = _shards[i];
            shard.Thread = new Thread(() => Run(shard)) { IsBackground = true, Name = $"room-relay-{i}" };
            shard.Thread.Start();
        }
    }

    /// <summary>Transport threads: takes a relayed message of a player in a room; false for everything the logic thread handles.</summary>
    public bool TryTake(in ServerInput input)
    {
        if (input.Kind != ServerInputKind.Message || input.Message is not (ObjectStateMessage or VoiceFrameMessage))
            return false;
        if (input.Connection!.RelaySession?.RelayRoom is not { } room)
            return false;
        var inbox = _shards[room.Number % _shards.Length].Inbox;
        try
        {
            inbox.Add(input);
        }
        catch (InvalidOperationException)
        {
            // Shutting down: nothing relays any more.
        }
        return true;
    }

    /// <summary>On a relay thread, the connection joins that thread's batch and returns true; elsewhere false.</summary>
    public static bool MarkDirtyHere(ServerConnection connection)
    {
        if (_dirtyHere is not { } dirty)
            return false;
        dirty.Add(connection);
        return true;
    }

    public void Dispose()
    {
        foreach (var shard in _shards)
            shard.Inbox.CompleteAdding();
        foreach (var shard in _shards)
            shard.Thread?.Join();
    }

    private void Run(Shard shard)
    {
        var dirty = new List<ServerConnection>();
        _dirtyHere = dirty;
        while (shard.Inbox.TryTake(out var input, Timeout.Infinite))
        {
            do
            {
                try
                {
                    Relay(input);
                }
                catch (Exception ex)
                {
                    _log(RealtimeLogLevel.Error, $"fault relaying {input.Message?.Id} from {input.Connection}: {ex}");
                }
            }
            while (dirty.Count < 256 && shard.Inbox.TryTake(out input));
            foreach (var connection in dirty)
                _flush.Post(connection);
            _flush.Wake();
            dirty.Clear();
            _udp()?.Flush();
        }
    }

    private void Relay(in ServerInput input)
    {
        var connection = input.Connection!;
        // A player who left (or is leaving) the room since: what he sent is not relayed, as on the logic thread.
        if (connection.IsClosing || connection.RelaySession is not { RelayRoom: { } room } session)
            return;
        long now = Stopwatch.GetTimestamp();
        session.LastHeard = now;
        var view = room.Relay;
        switch (input.Message)
        {
            case ObjectStateMessage state:
                _trace?.Queued.Add((now - input.ReceivedTicks) / (double)Stopwatch.Frequency);
                if (view.OwnerOf(state.ViewId) == session.Actor)
                    view.Broadcast(EncodedMessage.Relayed(state, input.Raw!), except: session.Actor);
                break;
            case VoiceFrameMessage voice when voice.Frame.Length is > 0 and <= VoiceFrameMessage.MaxFrameBytes:
                view.Broadcast(EncodedMessage.Of(voice with { Actor = session.Actor }), except: session.Actor);
                break;
        }
    }

    private sealed class Shard
    {
        public BlockingCollection<ServerInput> Inbox { get; } = new(new ConcurrentQueue<ServerInput>());

        public Thread? Thread { get; set; }
    }
}
