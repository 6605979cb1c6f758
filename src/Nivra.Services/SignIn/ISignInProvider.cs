namespace Nivra.Services.SignIn;

/// <summary>
/// An account provider's sign-in. The result arrives once, on a worker thread; the caller hops to its
/// own thread. A real provider (a platform sign-in library) implements this and is chosen by the
/// composition through <see cref="SignInOptions"/>; the game does not change.
/// </summary>
public interface ISignInProvider
{
    SignInKind Kind { get; }

    /// <summary>
    /// Starts a sign-in. With <paramref name="silently"/> a provider that remembers the last account
    /// may answer without asking the player.
    /// </summary>
    void SignIn(bool silently, Action<SignInResult> onResult);

    /// <summary>Forgets the signed-in account, so the next sign-in asks again.</summary>
    void SignOut();
}
