/*
 * Decides which TransportEvent fields the client reads: Message, or Cause and Detail.
 */
namespace Nivra.Realtime.Transport;

public enum TransportEventKind
{
    Connected,
    Message,
    Closed,
}
