/*
 * Copies the room server's counters and room census into Prometheus metrics on demand, so nothing
 * is updated between scrapes. The constructor creates the metrics in the given registry, records a
 * starting point for the rates, then registers RefreshAsync to run before each collection.
 * RefreshAsync reads the server, sets the gauges, raises the counters and works out message rates
 * from the totals and timestamp the previous run left behind.
 */
using System.Diagnostics;
using Prometheus;

namespace Nivra.Realtime.Server;

/// <summary>
/// The room server's Prometheus metrics, read from the server just before each scrape. Every name is
/// listed in docs/deploy.md; change both together.
/// </summary>
public sealed class RoomServerMetrics
{
    private readonly RoomServer _server;
    private readonly Gauge _connections;
    private readonly Gauge _rooms;
    private readonly Gauge _players;
    private readonly Counter _messagesIn;
    private readonly Counter _messagesOut;
    private readonly Gauge _messagesInRate;
    private readonly Gauge _messagesOutRate;
    private readonly Gauge _inbox;
    private readonly Counter _busy;
    private readonly Gauge _directoryUp;
    private readonly Gauge _liveNodes;
    /// <summary>
    /// Guards the three baseline fields below, which must change together: a rate is only right
    /// when its message total and timestamp come from the same run.
    /// </summary>
    private readonly Lock _rateLock = new();
    private long _lastTimestamp;
    private long _lastIn;
    private long _lastOut;

    public RoomServerMetrics(RoomServer server, CollectorRegistry registry)
    {
        _server = server;
        var metrics = Metrics.WithCustomRegistry(registry);
        _connections = metrics.CreateGauge("nivra_room_connections", "Open client connections, in lobbies and rooms.");
        _rooms = metrics.CreateGauge("nivra_room_rooms", "Rooms this node holds.");
        _players = metrics.CreateGauge("nivra_room_players", "Players in this node's rooms.");
        _messagesIn = metrics.CreateCounter("nivra_room_messages_received_total", "Messages received from clients since start.");
        _messagesOut = metrics.CreateCounter("nivra_room_messages_sent_total", "Messages sent to clients since start.");
        _messagesInRate = metrics.CreateGauge("nivra_room_messages_received_per_second", "Messages received a second, over the time since the previous scrape (or the start).");
        _messagesOutRate = metrics.CreateGauge("nivra_room_messages_sent_per_second", "Messages sent a second, over the time since the previous scrape (or the start).");
        _inbox = metrics.CreateGauge("nivra_room_inbox_depth", "Inputs waiting for the logic loop: the queue that grows when the node falls behind.");
        _busy = metrics.CreateCounter("nivra_room_logic_busy_seconds_total", "Seconds the logic loop spent working since start.");
        // Published once set: a server on its own has no directory to report on.
        var onlyWhenSet = new GaugeConfiguration { SuppressInitialValue = true };
        _directoryUp = metrics.CreateGauge("nivra_room_directory_up", "1 while the room directory answers, 0 while it does not; absent for a server on its own.", onlyWhenSet);
        _liveNodes = metrics.CreateGauge("nivra_room_directory_live_nodes", "Live room nodes this node saw at its last heartbeat, itself included.", onlyWhenSet);
        // The first scrape's rates cover the time since the metrics began.
        var stats = server.Stats;
        (_lastTimestamp, _lastIn, _lastOut) = (Stopwatch.GetTimestamp(), stats.MessagesIn, stats.MessagesOut);
        // Registered last, because a callback needs the metrics and the baseline in place.
        registry.AddBeforeCollectCallback(RefreshAsync);
    }

    private async Task RefreshAsync(CancellationToken cancel)
    {
        var stats = _server.Stats;
        // Waits at most two seconds for the count. On a timeout or cancellation this throws before
        // any metric or baseline changes, so the next successful run's rates span the longer gap.
        var census = await _server.CountRoomsAsync().WaitAsync(TimeSpan.FromSeconds(2), cancel);
        _connections.Set(stats.Connections);
        _rooms.Set(census.Rooms);
        _players.Set(census.Players);
        // The server keeps running totals, so the counter is raised to the total; adding it would
        // count earlier messages again.
        _messagesIn.IncTo(stats.MessagesIn);
        _messagesOut.IncTo(stats.MessagesOut);
        _inbox.Set(stats.InboxDepth);
        _busy.IncTo(stats.LogicBusySeconds);
        // Null skips both gauges, which stay absent from the output until their first Set.
        if (_server.DirectoryAnswers is { } answers)
        {
            _directoryUp.Set(answers ? 1 : 0);
            _liveNodes.Set(_server.LiveNodes);
        }
        lock (_rateLock)
        {
            long now = Stopwatch.GetTimestamp();
            // The cast forces floating-point division, keeping fractions of a second.
            double seconds = (now - _lastTimestamp) / (double)Stopwatch.Frequency;
            // With no time elapsed the gauges keep their previous rates, avoiding a division by
            // zero.
            if (seconds > 0)
            {
                // For example, 3,000 more messages over 15 seconds gives 200 a second.
                _messagesInRate.Set((stats.MessagesIn - _lastIn) / seconds);
                _messagesOutRate.Set((stats.MessagesOut - _lastOut) / seconds);
            }
            (_lastTimestamp, _lastIn, _lastOut) = (now, stats.MessagesIn, stats.MessagesOut);
        }
    }
}
