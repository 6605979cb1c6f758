using System.Net.Http.Json;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Realtime;

namespace Nivra;

/// <summary>Asks whether an address serves Nivra's backend or room server, so a held port is told apart from a foreign one.</summary>
public static class ServiceProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    /// <summary>What a backend of ours answered: the name of the data it serves, null when it names none.</summary>
    public sealed record BackendAnswer(string? DataIdentity);

    /// <summary>True when <paramref name="address"/> answers the health route and serves a remote configuration.</summary>
    public static async Task<bool> IsBackendAsync(Uri address, CancellationToken ct = default) => await ProbeBackendAsync(address, ct) is not null;

    /// <summary>The backend's answer when <paramref name="address"/> is one of ours; null when nothing or something else answers there.</summary>
    public static async Task<BackendAnswer?> ProbeBackendAsync(Uri address, CancellationToken ct = default)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = Timeout };
        try
        {
            using var health = await http.GetAsync(BackendRoutes.Health.TrimStart('/'), ct);
            if (!health.IsSuccessStatusCode && (int)health.StatusCode != 503)
                return null;
            var data = health.Headers.TryGetValues(BackendRoutes.DataIdentityHeader, out var values) ? values.FirstOrDefault() : null;
            var config = await http.GetFromJsonAsync(BackendRoutes.RemoteConfig.TrimStart('/'), BackendJsonContext.Default.RemoteConfigResponse, ct);
            return config?.Values is not null ? new BackendAnswer(data) : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Null when a handshake with the room server at the address completes on TCP; else why not.</summary>
    public static string? ProblemWithRoomServer(RoomsAddress address, string appId, string appVersion)
    {
        using var client = new RealtimeClient();
        bool master = false;
        DisconnectCause? closed = null;
        client.ConnectedToMaster += () => master = true;
        client.Disconnected += cause => closed = cause;
        client.Connect(address.Host, address.TcpPort, TransportKind.Tcp, appId, appVersion);
        var deadline = DateTime.UtcNow + Timeout;
        try
        {
            while (!master && closed is null && DateTime.UtcNow < deadline)
            {
                client.DispatchEvents();
                Thread.Sleep(10);
            }
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or ObjectDisposedException)
        {
            // The client's send throws when a foreign peer has already hung up.
            return $"the connection broke during the handshake ({e.Message})";
        }
        if (master)
        {
            client.Disconnect();
            return null;
        }
        return closed switch
        {
            // It spoke the handshake and wants a room token: a room server of ours that checks who players are.
            DisconnectCause.TokenRefused => null,
            DisconnectCause.VersionRefused => $"a room server of another version ({client.LastDisconnectDetail})",
            DisconnectCause.ConnectFailed => "nothing answers there",
            null => "no Nivra handshake within " + Timeout.TotalSeconds + " s",
            var cause => $"no Nivra handshake ({cause})",
        };
    }
}
