namespace Nivra.Backend.Client;

/// <summary>The routes of the room server's passes: room tokens and paid kicks.</summary>
public static class RoomPassRoutes
{
    public const string RoomToken = "/v1/rooms/token";
    public const string Kick = "/v1/rooms/kick";
    public const string KickRefund = "/v1/rooms/kick/refund";
}
