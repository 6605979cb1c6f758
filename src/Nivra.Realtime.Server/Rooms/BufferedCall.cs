namespace Nivra.Realtime.Server.Rooms;

/// <summary>A call kept by the room and replayed to later joiners; <see cref="Call"/> is the encoded call event.</summary>
internal sealed record BufferedCall(int ViewId, int SenderActor, EncodedMessage Call);
