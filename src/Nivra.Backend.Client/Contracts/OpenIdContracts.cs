namespace Nivra.Backend.Client.Contracts;

/// <summary>An OpenID provider the backend signs players in with: where the game sends the player's browser.</summary>
public sealed record OpenIdProviderInfo
{
    /// <summary>Our name for it: "google" or "apple".</summary>
    public string Name { get; init; } = "";
    public string Issuer { get; init; } = "";
    public string ClientId { get; init; } = "";

    /// <summary>True for the backend's own development sign-in, which any name passes.</summary>
    public bool Development { get; init; }
}

public sealed record OpenIdProvidersResponse
{
    public List<OpenIdProviderInfo> Providers { get; init; } = [];
}

/// <summary>
/// The authorization code the player's browser brought back to the game's loopback address, with
/// what the game made for that sign-in: the PKCE verifier, the redirect address and the nonce.
/// </summary>
public sealed record OpenIdLoginRequest
{
    public string? Provider { get; init; }
    public string? Code { get; init; }
    public string? CodeVerifier { get; init; }
    public string? RedirectUri { get; init; }
    public string? Nonce { get; init; }
    public InfoRequest? InfoRequest { get; init; }
}
