/*
 * Builds the refusals that sign-in code throws, pairing a fixed message for the player with
 * separate details on the cause; the methods only return them, so the caller must throw.
 */
using Nivra.Backend.Client;

namespace Nivra.Backend.SignIn;

/// <summary>The refusals of the sign-in providers, ours and the OpenID ones.</summary>
public static class SignInRefusals
{
    /// <summary>
    /// Every cause gets the same player message, so only the details tell an expired token from a
    /// reused one.
    /// </summary>
    public static Refusal InvalidSignIn(string details) =>
        new(RefusalKind.NotSignedIn, BackendErrorCodes.InvalidSignIn, "InvalidSignIn", "Sign-in failed. Please try signing in again.", details);

    public static Refusal InvalidAccountName() =>
        new(RefusalKind.Invalid, BackendErrorCodes.InvalidRequest, "InvalidAccountName",
            "Enter an account name of 1 to 64 letters, digits, '.', '_', '-' or '@'.", "the account name does not fit the rules");

    public static Refusal ProviderUnavailable(string details) =>
        new(RefusalKind.Unavailable, BackendErrorCodes.SignInProviderUnavailable, "SignInProviderUnavailable",
            "The sign-in service cannot be reached. Please try again in a moment.", details);
}
