/*
 * Starts and stops the server and runs its logic loop. The transports post connection events and
 * messages as ServerInput; Post offers each to the relay threads first and queues the rest for
 * RunLoop. The loop handles a batch, pumps the paced replays, then hands the connections with
 * waiting output to the flush threads. Work from other threads, such as a kick, the ticker's Tick
 * or the shutdown notices, enters the same queue as a delegate, which is why sessions, lobbies and
 * rooms need no locks. StartAsync must finish before the server is used, and DisposeAsync takes
 * things down in a fixed order.
 */
using System.Diagnostics;
using System.Net;
using System.Collections.Concurrent;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Server.Rooms;
using Nivra.Realtime.Server.Transport;

namespace Nivra.Realtime.Server;

/// <summary>
/// The room server: a TCP and a UDP listener feeding one logic loop that owns every lobby, room and
/// player, so no state is shared between threads; what players in rooms relay most (object states,
/// voice) goes past it to a few relay threads (<see cref="RelayShards"/>) that read rooms' copies. Embed it with <see cref="StartAsync"/>; dispose it to
/// shut down (clients are told <see cref="DisconnectCause.ServerShutdown"/>).
/// </summary>
public sealed partial class RoomServer : IAsyncDisposable, IServerInbox
{
    private readonly RoomServerOptions _options;
    private readonly Admission _admission;
    private readonly BlockingCollection<ServerInput> _inbox = new(new ConcurrentQueue<ServerInput>());
    /// <summary>
    /// Connections with output waiting for the end of the batch. A plain list without a lock, so
    /// only the logic thread may touch it.
    /// </summary>
    private readonly List<ServerConnection> _dirty = [];
    /// <summary>
    /// Sessions whose room replay is still being paced out; AddToRoom adds them and PumpReplays
    /// removes them.
    /// </summary>
    private readonly List<Session> _replaying = [];
    private readonly Dictionary<ServerConnection, Session> _sessions = [];
    private readonly Dictionary<string, Lobby> _lobbies = new(StringComparer.Ordinal);
    /// <summary>
    /// Compared ordinally, so "Arena" and "arena" are two rooms.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Random _random = new();
    private TcpServerTransport? _tcp;
    private UdpServerTransport? _udp;
    private Thread? _loop;
    private readonly FlushWorkers _flush;
    private readonly RelayShards? _relays;
    private Task _ticker = Task.CompletedTask;
    private int _nextConnectionId;
    /// <summary>
    /// Changed by the logic thread as sessions open and close, but read from others for Stats and
    /// by the TCP transport, hence the Interlocked and Volatile access.
    /// </summary>
    private int _connectionCount;
    private long _messagesIn;
    private long _messagesOut;
    private long _busyTicks;

    private RoomServer(RoomServerOptions options)
    {
        _options = options;
        _admission = new Admission(options);
        Trace = options.TraceLatency ? new LatencyTrace() : null;
        _flush = new FlushWorkers(4, (connection, ex) =>
        {
            Log(RealtimeLogLevel.Error, $"flushing {connection} failed: {ex}");
            connection.Close(DisconnectCause.TransportError, "the server could not write to the connection");
        });
        // With RelayThreads at 0 there are no relays and Post queues everything for the logic
        // loop. The UDP transport is passed as a delegate because it is not created until Start.
        if (options.RelayThreads > 0)
            _relays = new RelayShards(options.RelayThreads, _flush, () => _udp, Trace, Log);
    }

    /// <summary>The bound TCP port (useful when the options asked for 0).</summary>
    public int TcpPort => _tcp?.Port ?? 0;

    public int UdpPort => _udp?.Port ?? 0;

    /// <summary>Counters for operators and the load generator; read from any thread.</summary>
    public RoomServerStats Stats => new(Volatile.Read(ref _connectionCount), Interlocked.Read(ref _messagesIn),
        Interlocked.Read(ref _messagesOut), Interlocked.Read(ref _busyTicks) / (double)Stopwatch.Frequency, _inbox.Count);

    /// <summary>Where state messages spend their time in the server; null unless the options ask for it.</summary>
    public LatencyTrace? Trace { get; }

    LatencyTrace? IServerInbox.Trace => Trace;

    int IServerInbox.MaxMessageBytes => _options.MaxMessageBytes;

    int IServerInbox.MaxMessagesPerSecond => _options.MaxMessagesPerSecond;

    /// <summary>
    /// The token is looked at once, before anything is built; cancelling it later has no effect on
    /// the server. Without a Directory the server runs alone and the returned task is already
    /// complete.
    /// </summary>
    public static Task<RoomServer> StartAsync(RoomServerOptions options, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var server = new RoomServer(options);
        try
        {
            server.Start();
        }
        catch
        {
            // The constructor has already made these two, so a server that fails to start must
            // release them here.
            server._relays?.Dispose();
            server._flush.Dispose();
            throw;
        }
        if (options.Directory is null)
            return Task.FromResult(server);
        return server.StartClusterNodeAsync();
    }

    private async Task<RoomServer> StartClusterNodeAsync()
    {
        try
        {
            await JoinClusterAsync();
            return this;
        }
        catch
        {
            // The listeners and the loop are running by now, so a failed join needs the full
            // shutdown, not just the two disposals in StartAsync.
            await DisposeAsync();
            throw;
        }
    }

    /// <summary>Closes one player's connection with <see cref="DisconnectCause.KickedByServer"/>; false when no such player.</summary>
    public Task<bool> KickAsync(string roomName, int actor, string reason)
    {
        // The lookup runs on the logic thread, which owns _rooms. RunContinuationsAsynchronously
        // keeps the caller's code after its await from running on that thread and holding up every
        // room.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(new ServerInput(ServerInputKind.Work, Work: () =>
        {
            bool found = _rooms.TryGetValue(roomName, out var room) && room.Players.ContainsKey(actor);
            if (found)
            {
                var session = room!.Players[actor];
                Log(RealtimeLogLevel.Information, $"kicking {session}: {reason}");
                // Only asks for the close: the player leaves the room when the Closed input is
                // handled, which can be after the task has returned true.
                session.Connection.Close(DisconnectCause.KickedByServer, reason);
            }
            done.TrySetResult(found);
        }));
        return done.Task;
    }

    /// <summary>
    /// The order matters: notices first, then the sources of input, then the loop, and last the
    /// threads the loop hands its output to. Once _stop is cancelled, a further call returns at
    /// once.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested)
            return;
        var drained = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(new ServerInput(ServerInputKind.Work, Work: () =>
        {
            foreach (var session in _sessions.Values)
                session.Connection.Close(DisconnectCause.ServerShutdown, "the server is shutting down");
            drained.TrySetResult();
        }));
        // Waits at most two seconds, so a busy logic loop cannot hold up the shutdown at this
        // step.
        await Task.WhenAny(drained.Task, Task.Delay(TimeSpan.FromSeconds(2)));
        // Give the notices a moment to leave before the sockets go.
        await Task.Delay(TimeSpan.FromMilliseconds(100));
        _stop.Cancel();
        await LeaveClusterAsync();
        _tcp?.Dispose();
        _udp?.Dispose();
        // Lets RunLoop end: its TryTake returns false once the queue is complete and empty.
        // Without this the Join below would wait forever.
        _inbox.CompleteAdding();
        await _ticker;
        // Joined on a pool thread so the caller's thread is not blocked. The flush threads must
        // outlive the loop, which posts to them until its last batch.
        await Task.Run(() => _loop?.Join());
        _relays?.Dispose();
        _flush.Dispose();
        Log(RealtimeLogLevel.Information, "room server stopped");
    }

    void IServerInbox.Post(ServerInput input) => Post(input);

    void IServerInbox.CountIn() => Interlocked.Increment(ref _messagesIn);

    /// <summary>
    /// MarkDirtyHere has the first say; only when it returns false does the connection go on the
    /// logic thread's own list.
    /// </summary>
    void IServerInbox.MarkDirty(ServerConnection connection)
    {
        if (!RelayShards.MarkDirtyHere(connection))
            _dirty.Add(connection);
    }

    void IServerInbox.CountOut(int count) => Interlocked.Add(ref _messagesOut, count);

    void IServerInbox.Log(RealtimeLogLevel level, string line) => Log(level, line);

    private void Post(ServerInput input)
    {
        // An input taken by the relays ends here and never reaches Handle.
        if (_relays is not null && !_inbox.IsAddingCompleted && _relays.TryTake(input))
            return;
        // Spares the exception in the usual case; CompleteAdding can still come between this test
        // and Add, hence the catch.
        if (!_inbox.IsAddingCompleted)
        {
            try
            {
                _inbox.Add(input);
            }
            catch (InvalidOperationException)
            {
                // Shutting down: late input from a closing socket has nowhere to go.
            }
        }
    }

    private void Log(RealtimeLogLevel level, string line) => _options.Log?.Invoke(level, line);

    private void Start()
    {
        var address = IPAddress.Parse(_options.Address);
        _tcp = new TcpServerTransport(this, NextConnectionId, _options.MaxPendingBytes, _options.MaxConnections, () => Volatile.Read(ref _connectionCount));
        _tcp.Start(address, _options.TcpPort);
        // TCP is already listening here, so its port is released again if UDP cannot start.
        try
        {
            _udp = new UdpServerTransport(this, NextConnectionId, _options.MaxConnections, _options.DisconnectTimeout, _options.UdpSockets);
            _udp.Start(address, _options.UdpPort);
        }
        catch
        {
            _tcp.Dispose();
            throw;
        }
        // Started after both transports; input that arrives earlier waits in the inbox. As a
        // background thread it does not keep the process alive.
        _loop = new Thread(RunLoop) { IsBackground = true, Name = "room-server-logic" };
        _loop.Start();
        _ticker = Task.Run(RunTickerAsync);
        Log(RealtimeLogLevel.Information, $"room server listening on {_options.Address} tcp {TcpPort} udp {UdpPort} for '{_options.AppId}' {_options.AppVersion}");
    }

    /// <summary>
    /// Shared by both transports, so a TCP and a UDP connection never get the same number. The
    /// first is 1.
    /// </summary>
    private int NextConnectionId() => Interlocked.Increment(ref _nextConnectionId);

    /// <summary>The one thread that owns every lobby, room and player: handle a batch of input, then flush what it sent.</summary>
    private void RunLoop()
    {
        while (_inbox.TryTake(out var input, Timeout.Infinite))
        {
            // Taken after the wait for input, so _busyTicks counts work and not idle time.
            long started = Stopwatch.GetTimestamp();
            do
            {
                try
                {
                    Handle(input);
                }
                catch (Exception ex)
                {
                    // A fault costs the connection that sent the input, and the loop goes on. Work
                    // has no connection to close, so its fault is only logged.
                    Log(RealtimeLogLevel.Error, $"fault handling {input.Kind} from {input.Connection}: {ex}");
                    input.Connection?.Close(DisconnectCause.ProtocolViolation, "the server could not handle a message");
                }
            }
            while (_dirty.Count < 256 && _inbox.TryTake(out input));
            // Before the flush, so that output released by the replays leaves with this batch.
            if (_replaying.Count > 0)
                PumpReplays();
            // The socket writes run on the flush threads, so one logic thread never waits on thousands of sends.
            foreach (var connection in _dirty)
                _flush.Post(connection);
            _flush.Wake();
            _dirty.Clear();
            _udp?.Flush();
            Interlocked.Add(ref _busyTicks, Stopwatch.GetTimestamp() - started);
        }
    }

    /// <summary>
    /// Tick is posted, not called, because it reads state the logic thread owns. The post also
    /// wakes an idle loop, so replays move on without other traffic. Cancellation is swallowed so
    /// that awaiting _ticker in DisposeAsync does not throw.
    /// </summary>
    private async Task RunTickerAsync()
    {
        using var timer = new PeriodicTimer(_options.RoomListInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
                Post(new ServerInput(ServerInputKind.Work, Work: Tick));
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Handle(in ServerInput input)
    {
        switch (input.Kind)
        {
            case ServerInputKind.Opened:
                _sessions[input.Connection!] = new Session(input.Connection!, Stopwatch.GetTimestamp());
                Interlocked.Increment(ref _connectionCount);
                break;
            case ServerInputKind.Message:
                // Once a connection is being closed (a violation, a flood, a kick), what it sent after is not applied.
                if (_sessions.TryGetValue(input.Connection!, out var session) && session.State != SessionState.Closed && !input.Connection!.IsClosing)
                {
                    session.LastHeard = Stopwatch.GetTimestamp();
                    // Seconds from receipt to handling: 5,000 ticks at 10,000,000 per second give
                    // 0.0005.
                    if (Trace is not null && input.Message is Protocol.Messages.ObjectStateMessage)
                        Trace.Queued.Add((session.LastHeard - input.ReceivedTicks) / (double)Stopwatch.Frequency);
                    HandleMessage(session, input.Message!, input.Raw!);
                }
                break;
            case ServerInputKind.Closed:
                // Remove tells whether the session was still known, so a repeated Closed input
                // neither lowers the count twice nor runs the clean-up again.
                if (_sessions.Remove(input.Connection!, out var closed))
                {
                    Interlocked.Decrement(ref _connectionCount);
                    OnSessionClosed(closed, input.Cause, input.Detail);
                }
                break;
            case ServerInputKind.Work:
                input.Work!();
                break;
        }
    }

    /// <summary>Every room-list interval: send lobby updates and close silent or half-open connections.</summary>
    private void Tick()
    {
        foreach (var lobby in _lobbies.Values)
            FlushRoomList(lobby);
        long now = Stopwatch.GetTimestamp();
        foreach (var session in _sessions.Values)
        {
            var silent = Stopwatch.GetElapsedTime(session.LastHeard, now);
            // Measured from the opening, not from the last message, so a client cannot stretch the
            // handshake by sending. Checks come once per interval: a 10 s limit with a 1 s
            // interval takes effect after roughly 10 to 11 s.
            if (session.State == SessionState.Handshake && Stopwatch.GetElapsedTime(session.OpenedAt, now) > _options.HandshakeTimeout)
                session.Connection.Close(DisconnectCause.Timeout, "no handshake in time");
            else if (session.Connection.Kind == TransportKind.Tcp && silent > _options.DisconnectTimeout)
                session.Connection.Close(DisconnectCause.Timeout, $"nothing received for {silent.TotalSeconds:F0} s");
        }
    }

    private void OnSessionClosed(Session session, DisconnectCause cause, string detail)
    {
        var level = cause is DisconnectCause.ProtocolViolation or DisconnectCause.Flooding
            ? RealtimeLogLevel.Warning
            : RealtimeLogLevel.Information;
        // A connection that ends before its handshake is logged only for a violation or flooding,
        // which keeps short-lived ones out of the log.
        if (level == RealtimeLogLevel.Warning || session.State != SessionState.Handshake)
            Log(level, $"{session} closed: {cause}: {detail}");
        if (session.Room is not null)
            RemoveFromRoom(session, tellLeaver: false);
        session.Lobby?.Members.Remove(session);
        session.Lobby = null;
        session.DropReplay();
        // Must come after RemoveFromRoom, which sets the state to Master; Handle ignores messages
        // for a session that is Closed.
        session.State = SessionState.Closed;
    }
}
