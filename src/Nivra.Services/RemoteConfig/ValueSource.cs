namespace Nivra.Services.RemoteConfig;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor a default: the empty value.</summary>
    Static,
    Default,
    Remote,
}
