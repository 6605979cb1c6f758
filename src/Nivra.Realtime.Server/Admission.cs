using Nivra.Passes;
using Nivra.Realtime.Server.Checks;
using Nivra.Realtime.Server.Rooms;

namespace Nivra.Realtime.Server;

/// <summary>
/// Who a connection is and what he may call himself: the backend's room token at the handshake, the
/// name his account gives him, and one connection per account in a room. Logic thread only.
/// </summary>
internal sealed class Admission(RoomServerOptions options)
{
    private RoomPasses? _passes;

    /// <summary>Reads and issues signed passes; null for a server given no room key.</summary>
    public RoomPasses? Passes => _passes ??= options.RoomKey is { } key ? new RoomPasses(key) : null;

    /// <summary>Anonymous players (a plain Hello) are admitted in open mode, or by a server given no room key.</summary>
    private bool AdmitsAnonymous => options.OpenMode || options.RoomKey is null;

    public string ClipName(string name) => name.Length <= options.MaxNameLength ? name : name[..options.MaxNameLength];

    /// <summary>
    /// Checks the handshake's token and, when it is good, takes the player's account and name from it.
    /// Returns why the connection is refused, or null when it is admitted.
    /// </summary>
    public string? Refusal(Session session, string? token)
    {
        if (Passes is null || (token is null && AdmitsAnonymous))
            return null;
        var read = token is null ? null : Passes.ReadToken(token, options.Time.GetUtcNow().ToUnixTimeMilliseconds());
        if (read is null)
            return token is null ? "this server admits signed-in players only" : "the room token is forged or expired";
        session.PlayerId = read.PlayerId;
        session.NickName = ClipName(RelayedText.Clean(read.DisplayName));
        return null;
    }

    /// <summary>A signed-in player keeps the name his token gave him, so nobody can take another's name.</summary>
    public static bool MayRename(Session session, string nickName) => session.PlayerId is null || nickName == session.NickName;

    /// <summary>Another connection of the same account already in the room: the one the newcomer replaces.</summary>
    public static Session? EarlierConnection(ServerRoom room, Session session) =>
        session.PlayerId is { } playerId ? room.Players.Values.FirstOrDefault(p => p != session && p.PlayerId == playerId) : null;
}
