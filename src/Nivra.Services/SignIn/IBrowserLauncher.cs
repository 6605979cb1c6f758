namespace Nivra.Services.SignIn;

/// <summary>Opens the provider's sign-in page in a browser the player trusts (the system's), outside the game.</summary>
public interface IBrowserLauncher
{
    /// <summary>False when no browser could be started; any thread.</summary>
    bool Open(Uri address);
}
