namespace Nivra.Realtime;

/// <summary>A player of the current room, as this client knows him. Read on the main thread.</summary>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actorNumber, string nickName, PropertyTable properties, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        CustomProperties = properties;
        IsLocal = isLocal;
    }

    /// <summary>Unique within the room, from 1, never reused in that room.</summary>
    public int ActorNumber { get; }

    public string NickName { get; internal set; }

    /// <summary>His full table as last announced; the local player's holds what he last set.</summary>
    public PropertyTable CustomProperties { get; }

    public bool IsLocal { get; }

    public bool IsMasterClient { get; internal set; }

    /// <summary>Anything the game wants to hang on this player (for example his character object); never sent.</summary>
    public object? TagObject { get; set; }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
