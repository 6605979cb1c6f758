using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server.Rooms;

namespace Nivra.Realtime.Server;

// Voice: a frame from a player in a room goes to everyone else there, stamped with his actor number.
public sealed partial class RoomServer
{
    private static void OnVoiceFrame(Session session, VoiceFrameMessage voice)
    {
        if (session.Room is not { } room || voice.Frame.Length is 0 or > VoiceFrameMessage.MaxFrameBytes)
            return;
        room.Broadcast(voice with { Actor = session.Actor }, except: session.Actor);
    }
}
