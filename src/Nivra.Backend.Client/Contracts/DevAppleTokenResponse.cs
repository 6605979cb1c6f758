/*
 * Carries the Apple-style token that LoginWithAppleAsync or LinkAppleAsync takes.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record DevAppleTokenResponse
{
    public string IdentityToken { get; init; } = "";
    public DateTimeOffset Expires { get; init; }
}
