using Nivra.Services.Localization;

namespace Nivra;

/// <summary>The localization lookup's setup: NIVRA_LANGUAGE ("English", "Arabic", or --lang en|ar, which sets it) forces a language, else the system's is used.</summary>
public static class GameLanguage
{
    public const string Variable = "NIVRA_LANGUAGE";

    public static LocalizationOptions Options() =>
        new() { ForcedLanguage = Environment.GetEnvironmentVariable(Variable) };
}
