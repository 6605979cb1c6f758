using Nivra.Engine.Logging;
using Nivra.Realtime;

namespace Nivra.Multiplayer;

/// <summary>
/// A player of the current room as the game sees him. One instance per player and room, so
/// references compare; his tag object (the character a Part attaches) lives here and never travels.
/// </summary>
public sealed class NetPlayer
{
    private readonly MultiplayerBridge _bridge;

    internal NetPlayer(MultiplayerBridge bridge, RoomPlayer player)
    {
        _bridge = bridge;
        Player = player;
    }

    public int ActorNumber => Player.ActorNumber;

    public string NickName => Player.NickName;

    public bool IsLocal => Player.IsLocal;

    public bool IsMasterClient => Player.IsMasterClient;

    /// <summary>His whole table as last announced (read only: set through <see cref="SetCustomProperties"/>).</summary>
    public PropertyTable CustomProperties => Player.CustomProperties;

    /// <summary>Anything the game hangs on this player, for example his character object.</summary>
    public object? TagObject
    {
        get => Player.TagObject;
        set => Player.TagObject = value;
    }

    internal RoomPlayer Player { get; }

    /// <summary>Merges the keys into the local player's table and tells the room; another player's table cannot be set from here.</summary>
    public bool SetCustomProperties(PropertyTable changes)
    {
        if (!IsLocal)
        {
            Log.Warning(MultiplayerBridge.Channel, $"properties of {this} refused: only the local player's own can be set");
            return false;
        }
        _bridge.Service.SetCustomProperties(changes);
        return true;
    }

    public override string ToString() => Player.ToString();
}
