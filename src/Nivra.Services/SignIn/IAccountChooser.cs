namespace Nivra.Services.SignIn;

/// <summary>Asks the player which account to sign in with (the development provider's account window).</summary>
public interface IAccountChooser
{
    /// <summary>The chosen account name, or null when the player cancelled. Any thread may call it.</summary>
    Task<string?> ChooseAccountAsync(SignInKind kind, CancellationToken ct);
}
