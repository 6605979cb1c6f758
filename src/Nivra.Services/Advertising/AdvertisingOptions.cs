namespace Nivra.Services.Advertising;

/// <summary>The advertising service's identifiers and switches (settings).</summary>
public sealed class AdvertisingOptions
{
    public const string InterstitialPlacement = "Interstitial Ad";
    public const string RewardedPlacement = "Rewarded Ad";

    public string GameId { get; init; } = "nivra-desktop";

    /// <summary>Test mode serves marked test adverts only.</summary>
    public bool TestMode { get; init; } = true;

    /// <summary>Off: no advert is ever loaded, so every transition that would show one goes straight on.</summary>
    public bool Enabled { get; init; } = true;
}
