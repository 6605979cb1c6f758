using Nivra.Services.Advertising;

namespace Nivra;

/// <summary>The advertising service's setup: NIVRA_ADS=off (or --no-ads, which sets it) turns adverts off.</summary>
public static class GameAdverts
{
    public const string Variable = "NIVRA_ADS";

    public static AdvertisingOptions Options() =>
        new() { Enabled = !string.Equals(Environment.GetEnvironmentVariable(Variable), "off", StringComparison.OrdinalIgnoreCase) };
}
