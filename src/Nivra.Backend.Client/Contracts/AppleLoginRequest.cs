namespace Nivra.Backend.Client.Contracts;

/// <summary>Logs in, or links, with a signed identity token from the Apple-style sign-in.</summary>
public sealed record AppleLoginRequest
{
    public string? IdentityToken { get; init; }
    public InfoRequest? InfoRequest { get; init; }
}
