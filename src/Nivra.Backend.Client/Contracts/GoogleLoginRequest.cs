namespace Nivra.Backend.Client.Contracts;

/// <summary>Logs in, or links, with a one-time server auth code from the Google-style sign-in.</summary>
public sealed record GoogleLoginRequest
{
    public string? ServerAuthCode { get; init; }
    public InfoRequest? InfoRequest { get; init; }
}
