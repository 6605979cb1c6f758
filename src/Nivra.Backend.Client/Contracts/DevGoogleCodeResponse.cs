/*
 * Carries the one-time code that LoginWithGoogleAsync or LinkGoogleAsync takes.
 */
namespace Nivra.Backend.Client.Contracts;

public sealed record DevGoogleCodeResponse
{
    public string ServerAuthCode { get; init; } = "";
    public DateTimeOffset Expires { get; init; }
}
