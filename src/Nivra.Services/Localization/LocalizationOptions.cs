namespace Nivra.Services.Localization;

/// <summary>How the lookup picks its language.</summary>
public sealed class LocalizationOptions
{
    /// <summary>Switched off, the lookup answers nothing (null) for every key.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>The language whose texts are the keys themselves.</summary>
    public string DefaultLanguage { get; init; } = "English";

    /// <summary>A language to use whatever the system's is (a setting); null follows the system.</summary>
    public string? ForcedLanguage { get; init; }
}
