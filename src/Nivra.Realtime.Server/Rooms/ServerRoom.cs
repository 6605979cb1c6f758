using Nivra.Realtime.Protocol;

namespace Nivra.Realtime.Server.Rooms;

/// <summary>
/// A room: its players by actor, its objects in creation order and its buffered calls. Logic thread
/// only, but for <see cref="Relay"/>, which the relay threads read.
/// </summary>
internal sealed class ServerRoom(string name, Lobby lobby, byte maxPlayers, bool isOpen, bool isVisible)
{
    private static int _made;
    private volatile RelayView _relay = RelayView.Empty;

    /// <summary>Numbers rooms as they are made; the relay thread of a room is chosen by it, once.</summary>
    public int Number { get; } = Interlocked.Increment(ref _made);

    /// <summary>Players and owners as the relay threads see them; <see cref="PublishRelay"/> after changing either.</summary>
    public RelayView Relay => _relay;

    public void PublishRelay() => _relay = RelayView.Of(this);

    /// <summary>Changes only when a name clash after a network cut makes the node rename the room.</summary>
    public string Name { get; set; } = name;

    public Lobby Lobby { get; } = lobby;

    public byte MaxPlayers { get; } = maxPlayers;

    public bool IsOpen { get; set; } = isOpen;

    public bool IsVisible { get; set; } = isVisible;

    public SortedDictionary<int, Session> Players { get; } = [];

    public int MasterActor { get; set; }

    /// <summary>Objects by view id, kept in creation order for late joiners.</summary>
    public Dictionary<int, ServerObject> Objects { get; } = [];

    public List<ServerObject> ObjectOrder { get; } = [];

    private readonly List<BufferedCall> _bufferedCalls = [];

    /// <summary>Calls kept for later joiners, in the order they were made.</summary>
    public IReadOnlyList<BufferedCall> BufferedCalls => _bufferedCalls;

    /// <summary>Bytes of every buffered call together: what a joiner's replay costs.</summary>
    public int BufferedBytes { get; private set; }

    public bool IsFull => Players.Count >= MaxPlayers;

    public int NextActor { get; set; } = 1;

    public RoomInfo ToInfo(bool removed) => new(Name, Players.Count, MaxPlayers, IsOpen, IsVisible, removed);

    /// <summary>Sends the message to every player but <paramref name="except"/> (actor number, 0 for nobody), encoded once.</summary>
    public void Broadcast(IMessage message, int except = 0) => Broadcast(EncodedMessage.Of(message), except);

    public void Broadcast(EncodedMessage message, int except = 0)
    {
        foreach (var (actor, session) in Players)
        {
            if (actor != except)
                session.Send(message);
        }
    }

    public void AddObject(ServerObject obj)
    {
        Objects[obj.ViewId] = obj;
        ObjectOrder.Add(obj);
        PublishRelay();
    }

    /// <summary>Removes the object and the calls buffered on it.</summary>
    public void RemoveObject(ServerObject obj)
    {
        Objects.Remove(obj.ViewId);
        ObjectOrder.Remove(obj);
        RemoveBufferedCalls(c => c.ViewId == obj.ViewId);
        PublishRelay();
    }

    public void AddBufferedCall(BufferedCall call)
    {
        _bufferedCalls.Add(call);
        BufferedBytes += call.Call.Length;
    }

    public void RemoveBufferedCalls(Predicate<BufferedCall> match)
    {
        _bufferedCalls.RemoveAll(match);
        BufferedBytes = _bufferedCalls.Sum(c => c.Call.Length);
    }
}
