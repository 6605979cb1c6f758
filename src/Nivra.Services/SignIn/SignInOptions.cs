namespace Nivra.Services.SignIn;

/// <summary>Settings of the two sign-in providers.</summary>
public sealed class SignInOptions
{
    /// <summary>"development" (the backend's own sign-in provider), or the name of a real provider the composition knows.</summary>
    public string Provider { get; init; } = "development";

    /// <summary>The web client id a real Google provider requests its server auth code for.</summary>
    public string GoogleWebClientId { get; init; } = "";

    /// <summary>The service id a real Apple provider signs in for.</summary>
    public string AppleServiceId { get; init; } = "";

    /// <summary>Where the development provider asks for codes and tokens; null for the game's backend.</summary>
    public Uri? DevelopmentAddress { get; init; }

    /// <summary>How long a sign-in may take, the player's choice included, before it counts as failed.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(3);
}
