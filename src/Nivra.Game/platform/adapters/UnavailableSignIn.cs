namespace Nivra.Platform.Adapters;

/// <summary>A sign-in provider this build does not have: every sign-in fails with that reason.</summary>
public sealed class UnavailableSignIn(string providerName) : ISignInProvider
{
    public bool IsAvailable => false;

    public void SignIn(Action<bool, string?, string?> callback) => callback(false, null, $"{providerName} sign-in is not available in this build");

    public void SignOut()
    {
    }
}
