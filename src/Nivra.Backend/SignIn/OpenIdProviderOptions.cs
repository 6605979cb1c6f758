namespace Nivra.Backend.SignIn;

/// <summary>
/// An OpenID provider players sign in with, under one of our provider names ("Google", "Apple"): its
/// issuer (where its discovery document is), the client id it gave the game, and for a provider that
/// wants one at the code exchange, the client secret (from a file or the environment, never a flag).
/// </summary>
public sealed record OpenIdProviderOptions(string Name, string Issuer, string ClientId, string? ClientSecret = null)
{
    /// <summary>True for the backend's own development provider.</summary>
    public bool IsDevelopment { get; init; }
}
