namespace Nivra.Backend.Client.Contracts;

/// <summary>Asks for one advert creative for a placement ("Interstitial Ad", "Rewarded Ad").</summary>
public sealed record AdvertRequest
{
    public string? Placement { get; init; }
}
