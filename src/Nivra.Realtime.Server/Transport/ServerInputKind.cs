/*
 * Tells the logic loop what a ServerInput asks of it.
 */
namespace Nivra.Realtime.Server.Transport;

internal enum ServerInputKind
{
    Opened,
    Message,
    Closed,
    Work,
}
