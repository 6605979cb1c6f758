using System.Security.Cryptography;
using Nivra.Backend;
using Nivra.Backend.SignIn;
using Nivra.Passes;

namespace Nivra;

/// <summary>
/// The key the embedded backend signs room tokens and kick receipts with, and the embedded room server
/// checks them with: the operator's NIVRA_ROOM_KEY, else one derived from the backend's signing key
/// in its data folder. Every copy of the game on this machine derives the same one, so whichever copy
/// hosts the backend and whichever hosts the rooms, they agree; nothing is built in.
/// </summary>
public static class EmbeddedRoomKey
{
    public static string Resolve(BackendOptions options)
    {
        if (options.RoomKey is { Length: > 0 } given)
            return given;
        Directory.CreateDirectory(options.DataDirectory);
        var signing = SigningKey.Load(options.SigningKey, options.DataDirectory);
        return Convert.ToBase64String(HMACSHA256.HashData(signing, "nivra room key"u8.ToArray()));
    }

    /// <summary>
    /// A token for the service watch's own connection to the room server: signed with the shared key this
    /// process holds, for no backend player (so it can never be the kicker of a receipt). Null without a key.
    /// </summary>
    public static string? WatchToken(string? roomKey) =>
        roomKey is not null && RoomPasses.ParseKey(roomKey) is { } key
            ? new RoomPasses(key).Issue(new RoomToken("service-watch", "service-watch", DateTimeOffset.UtcNow.AddMinutes(10).ToUnixTimeMilliseconds()))
            : null;
}
