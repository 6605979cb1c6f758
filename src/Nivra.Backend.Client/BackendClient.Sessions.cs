using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

public sealed partial class BackendClient
{
    /// <summary>Ends this client's session ticket on the server, then forgets it.</summary>
    public async Task LogoutOnServerAsync(CancellationToken ct = default)
    {
        await SendAsync(HttpMethod.Post, BackendRoutes.Logout, null, Json.DevAccountRequest, Json.RevokeResponse, ct).ConfigureAwait(false);
        LogOut();
    }

    /// <summary>Ends every session ticket of the logged-in player (other devices too), then forgets this one; answers how many ended.</summary>
    public async Task<int> RevokeAllSessionsAsync(CancellationToken ct = default)
    {
        var revoked = (await SendAsync(HttpMethod.Post, BackendRoutes.RevokeSessions, null, Json.DevAccountRequest, Json.RevokeResponse, ct).ConfigureAwait(false)).Revoked;
        LogOut();
        return revoked;
    }
}
