using Nivra.Realtime.Protocol;
using Nivra.Realtime.Server.Transport;

namespace Nivra.Realtime.Server.Rooms;

/// <summary>One client as the logic loop tracks it. Logic thread only.</summary>
internal sealed class Session(ServerConnection connection, long openedAt)
{
    private long _callWindowStart;
    private int _callCount;

    public ServerConnection Connection { get; } = connection;

    public long OpenedAt { get; } = openedAt;

    /// <summary>Stopwatch timestamp of the last message; a silent connection times out.</summary>
    public long LastHeard { get; set; } = openedAt;

    public SessionState State { get; set; } = SessionState.Handshake;

    public string NickName { get; set; } = "";

    /// <summary>The backend's player id from the room token; null for an anonymous (open mode) player.</summary>
    public string? PlayerId { get; set; }

    /// <summary>After a kick he carried out: the kicked player's name, which his one notice to the room must start with, and until when (ms).</summary>
    public (string KickedName, long UntilMs)? KickNotice { get; set; }

    public Lobby? Lobby { get; set; }

    public ServerRoom? Room { get; set; }

    private volatile ServerRoom? _relayRoom;

    /// <summary>The room whose relay thread takes this player's object states and voice; set after he is in, cleared as he leaves.</summary>
    public ServerRoom? RelayRoom
    {
        get => _relayRoom;
        set => _relayRoom = value;
    }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    /// <summary>His table in the current room; a fresh one per room.</summary>
    public PropertyTable Properties { get; set; } = new();

    private Queue<EncodedMessage>? _replay;
    private long _replayBytes;
    private long _replayStartBytes;

    /// <summary>True while the joiner's replay (objects, buffered calls) is still going out.</summary>
    /// <summary>Read by the relay threads too: a stale answer costs at most one unreliable packet.</summary>
    public bool IsReplaying => Volatile.Read(ref _replay) is not null;

    /// <summary>Bytes of live messages queued behind the replay beyond what it held at the start.</summary>
    public long ReplayBacklogBytes => _replayBytes - _replayStartBytes;

    public void Send(IMessage message) => Send(EncodedMessage.Of(message));

    /// <summary>
    /// During a replay, reliable messages queue behind it so the joiner keeps their order; object states
    /// are dropped meanwhile (a newer one follows, and his copies of the objects are still on the way).
    /// </summary>
    public void Send(EncodedMessage message)
    {
        if (_replay is null)
        {
            Connection.Send(message.Bytes, message.IsReliable);
        }
        else if (message.IsReliable)
        {
            _replay.Enqueue(message);
            _replayBytes += message.Length;
        }
    }

    /// <summary>From now on what is sent waits in the replay, which <see cref="PumpReplay"/> hands out paced.</summary>
    public void StartReplay() => _replay ??= new Queue<EncodedMessage>();

    /// <summary>The replay holds the room's objects and calls now; what comes later counts as backlog.</summary>
    public void ReplayFilled() => _replayStartBytes = _replayBytes;

    /// <summary>Sends from the replay while the connection has less than <paramref name="windowBytes"/> waiting; true once it is empty.</summary>
    public bool PumpReplay(int windowBytes)
    {
        if (_replay is null)
            return true;
        while (_replay.Count > 0 && Connection.QueuedBytes < windowBytes)
        {
            var message = _replay.Dequeue();
            _replayBytes -= message.Length;
            _replayStartBytes = Math.Max(0, _replayStartBytes - message.Length);
            Connection.Send(message.Bytes, message.IsReliable);
        }
        if (_replay.Count > 0)
            return false;
        _replay = null;
        return true;
    }

    /// <summary>Forgets what the replay still held (the player left the room or the server).</summary>
    public void DropReplay()
    {
        _replay = null;
        _replayBytes = 0;
        _replayStartBytes = 0;
    }

    /// <summary>Counts one call; false past the per-second limit.</summary>
    public bool CountCall(long now, long frequency, int maxPerSecond)
    {
        if (now - _callWindowStart > frequency)
        {
            _callWindowStart = now;
            _callCount = 0;
        }
        return ++_callCount <= maxPerSecond;
    }

    public override string ToString() => Room is null ? $"{Connection}" : $"{Connection} '{NickName}' #{Actor} in '{Room.Name}'";
}
