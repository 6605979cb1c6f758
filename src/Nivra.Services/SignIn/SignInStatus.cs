/*
 * Tells a sign-in the player abandoned from one that broke.
 */
namespace Nivra.Services.SignIn;

public enum SignInStatus
{
    Succeeded,
    /// <summary>
    /// The account chooser returned null; Error stays empty.
    /// </summary>
    Cancelled,
    Failed,
}
