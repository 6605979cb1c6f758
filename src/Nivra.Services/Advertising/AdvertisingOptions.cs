namespace Nivra.Services.Advertising;

/// <summary>The advertising service's identifiers (settings).</summary>
public sealed class AdvertisingOptions
{
    public string GameId { get; init; } = "nivra-desktop";

    /// <summary>Test mode serves marked test adverts only.</summary>
    public bool TestMode { get; init; } = true;
}
