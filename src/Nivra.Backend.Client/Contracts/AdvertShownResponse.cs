namespace Nivra.Backend.Client.Contracts;

/// <summary>The backend noted the interstitial; the next one is served no sooner than <see cref="NextInSeconds"/> from now.</summary>
public sealed record AdvertShownResponse
{
    public int NextInSeconds { get; init; }
}
