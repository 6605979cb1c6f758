using Nivra.Backend.Client;

namespace Nivra.Backend.Players;

/// <summary>The refusals of accounts and names, worded once for both stores.</summary>
public static class PlayerRefusals
{
    public static Refusal AlreadyLinked(string details) =>
        new(RefusalKind.Conflict, BackendErrorCodes.AccountAlreadyLinked, "AccountAlreadyLinked", "This account is already linked to another player.", details);

    public static Refusal NameNotAvailable(string name) =>
        new(RefusalKind.Conflict, BackendErrorCodes.NameNotAvailable, "NameNotAvailable", "This name is not available. Please choose another one.",
            $"display name '{name}' is taken");

    /// <summary>A session outlived its player (removed from the database): the client signs in anew.</summary>
    public static Refusal PlayerGone() =>
        new(RefusalKind.NotSignedIn, BackendErrorCodes.NotLoggedIn, "NotLoggedIn", "You are not signed in. Please sign in again.",
            "the session's player no longer exists");
}
