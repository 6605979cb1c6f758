namespace Nivra.Realtime;

/// <summary>The room this client is in. Read on the main thread; the master client may change the flags.</summary>
public sealed class Room
{
    private readonly RealtimeClient _client;
    private readonly SortedDictionary<int, RoomPlayer> _players = [];

    internal Room(RealtimeClient client, string name, byte maxPlayers, bool isOpen, bool isVisible)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        _isOpen = isOpen;
        _isVisible = isVisible;
    }

    /// <summary>The room's name; it changes only when the room's node had to rename it after a network cut.</summary>
    public string Name { get; internal set; }

    public byte MaxPlayers { get; }

    /// <summary>Players by actor number, in actor order.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => _players;

    public int PlayerCount => _players.Count;

    public int MasterClientActor { get; internal set; }

    /// <summary>Others may join. Only the master client can change it; a change by anyone else is ignored.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set
        {
            if (value != _isOpen && _client.LocalPlayer?.IsMasterClient == true)
                _client.SendRoomFlags(value, _isVisible);
        }
    }

    /// <summary>Listed in the lobby. Only the master client can change it.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set
        {
            if (value != _isVisible && _client.LocalPlayer?.IsMasterClient == true)
                _client.SendRoomFlags(_isOpen, value);
        }
    }

    private bool _isOpen;
    private bool _isVisible;

    internal void SetFlags(bool isOpen, bool isVisible)
    {
        _isOpen = isOpen;
        _isVisible = isVisible;
    }

    internal void Add(RoomPlayer player) => _players[player.ActorNumber] = player;

    internal bool Remove(int actor, out RoomPlayer? player) => _players.Remove(actor, out player);

    internal RoomPlayer? Find(int actor) => _players.GetValueOrDefault(actor);
}
