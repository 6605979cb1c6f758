namespace Nivra.Backend.Client;

/// <summary>The push messaging routes.</summary>
public static class PushRoutes
{
    /// <summary>POST with the session ticket: a fresh registration token for the signed-in player.</summary>
    public const string Register = "/v1/push/register";

    /// <summary>POST a token: waits up to <see cref="PollSeconds"/> for messages after the one the client has.</summary>
    public const string Poll = "/v1/push/poll";

    /// <summary>POST with the admin key: queue a message for one player or for all.</summary>
    public const string AdminSend = "/v1/admin/push";

    public const int PollSeconds = 25;
}
