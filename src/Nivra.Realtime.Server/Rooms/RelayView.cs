namespace Nivra.Realtime.Server.Rooms;

/// <summary>
/// What the relay threads read of a room: its players and who owns each object, as an immutable
/// copy that the logic thread replaces whenever they change, so a relay never sees a room mid-change.
/// </summary>
internal sealed class RelayView
{
    public static readonly RelayView Empty = new([], new Dictionary<int, int>());

    private readonly Session[] _players;
    private readonly Dictionary<int, int> _owners;

    private RelayView(Session[] players, Dictionary<int, int> owners)
    {
        _players = players;
        _owners = owners;
    }

    public static RelayView Of(ServerRoom room) =>
        new(room.Players.Values.ToArray(), room.ObjectOrder.ToDictionary(o => o.ViewId, o => o.OwnerActor));

    /// <summary>The owner's actor number of a view, 0 for an unknown view.</summary>
    public int OwnerOf(int viewId) => _owners.GetValueOrDefault(viewId);

    /// <summary>Sends an object state or voice frame to every player but <paramref name="except"/>; players still being replayed the room miss it, as they would on the logic thread.</summary>
    public void Broadcast(EncodedMessage message, int except)
    {
        foreach (var player in _players)
        {
            if (player.Actor != except && !player.IsReplaying)
                player.Connection.Send(message.Bytes, message.IsReliable);
        }
    }
}
