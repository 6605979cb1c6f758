using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

// Push messaging: a registration token for the signed-in player, a long poll for his messages, and
// the operator's send.
public sealed partial class BackendClient
{
    public async Task<string> RegisterPushAsync(CancellationToken ct = default) =>
        (await SendAsync(HttpMethod.Post, PushRoutes.Register, new EmptyBody(), PushJsonContext.Default.EmptyBody,
            PushJsonContext.Default.PushRegisterResponse, ct).ConfigureAwait(false)).Token;

    /// <summary>The messages after <paramref name="after"/>; empty when none came within the server's wait.</summary>
    public async Task<IReadOnlyList<PushMessageBody>> PollPushAsync(string token, long after, CancellationToken ct = default) =>
        (await SendAsync(HttpMethod.Post, PushRoutes.Poll, new PushPollRequest { Token = token, After = after },
            PushJsonContext.Default.PushPollRequest, PushJsonContext.Default.PushPollResponse, ct).ConfigureAwait(false)).Messages;

    public async Task<int> SendPushAsync(string adminKey, PushSendRequest message, CancellationToken ct = default) =>
        (await SendAsync(HttpMethod.Post, PushRoutes.AdminSend, message, PushJsonContext.Default.PushSendRequest,
            PushJsonContext.Default.PushSendResponse, ct, adminKey).ConfigureAwait(false)).Delivered;
}
