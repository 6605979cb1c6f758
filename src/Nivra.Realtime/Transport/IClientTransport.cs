using System.Collections.Concurrent;

namespace Nivra.Realtime.Transport;

/// <summary>
/// One connection to the server. Start and Send may be called from the main thread; the transport does
/// its I/O on background threads and reports into the queue it was given, ending with exactly one Closed event.
/// </summary>
public interface IClientTransport : IDisposable
{
    void Start(string host, int port, ConcurrentQueue<TransportEvent> events);

    /// <summary>Sends one encoded message; unreliable messages may be dropped or superseded over UDP.</summary>
    void Send(byte[] payload, bool reliable);

    /// <summary>Closes the connection; a Closed event with <see cref="DisconnectCause.ClientDisconnect"/> follows.</summary>
    void Close();
}
