namespace Nivra.Services.SignIn;

/// <summary>
/// The outcome of one sign-in. <see cref="Credential"/> is what the backend's login takes: a Google
/// server auth code or an Apple identity token. Never log it.
/// </summary>
public sealed record SignInResult
{
    public required SignInStatus Status { get; init; }

    public string Credential { get; init; } = "";

    /// <summary>The provider's id of the account; empty unless it succeeded.</summary>
    public string AccountId { get; init; } = "";

    public string DisplayName { get; init; } = "";

    /// <summary>A line the player can read when it failed.</summary>
    public string Error { get; init; } = "";

    public static SignInResult Cancelled() => new() { Status = SignInStatus.Cancelled };

    public static SignInResult Failed(string error) => new() { Status = SignInStatus.Failed, Error = error };
}
