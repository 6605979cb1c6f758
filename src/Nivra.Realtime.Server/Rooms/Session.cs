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

    public Lobby? Lobby { get; set; }

    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    /// <summary>His table in the current room; a fresh one per room.</summary>
    public PropertyTable Properties { get; set; } = new();

    public void Send(IMessage message) => Connection.Send(MessageCodec.Encode(message), message.IsReliable);

    public void Send(byte[] payload, bool reliable) => Connection.Send(payload, reliable);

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
