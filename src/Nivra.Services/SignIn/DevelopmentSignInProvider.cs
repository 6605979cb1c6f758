using Nivra.Backend.Client;

namespace Nivra.Services.SignIn;

/// <summary>
/// Signs in through the backend's development sign-in routes: the player names an account in the
/// chooser (or a remembered one is reused) and the backend issues a Google server auth code or an
/// Apple identity token for it. The result arrives once, on a worker thread.
/// </summary>
public sealed class DevelopmentSignInProvider
{
    private readonly BackendClient _backend;
    private readonly IAccountChooser _chooser;

    /// <param name="kind">Which provider this stands in for.</param>
    /// <param name="backend">The backend whose development routes issue the codes and tokens.</param>
    /// <param name="chooser">Asks the player for the account name.</param>
    public DevelopmentSignInProvider(SignInKind kind, BackendClient backend, IAccountChooser chooser)
    {
        Kind = kind;
        _backend = backend;
        _chooser = chooser;
    }

    public SignInKind Kind { get; }

    /// <summary>Signs in as <paramref name="account"/>, or asks the chooser when it is null.</summary>
    public void SignIn(string? account, Action<SignInResult> onResult) =>
        _ = Task.Run(async () => onResult(await SignInAsync(account).ConfigureAwait(false)));

    private async Task<SignInResult> SignInAsync(string? account)
    {
        try
        {
            account ??= await _chooser.ChooseAccountAsync(Kind, CancellationToken.None).ConfigureAwait(false);
            if (account is null)
                return SignInResult.Cancelled();
            string credential = Kind == SignInKind.Google
                ? (await _backend.IssueDevGoogleCodeAsync(account).ConfigureAwait(false)).ServerAuthCode
                : (await _backend.IssueDevAppleTokenAsync(account).ConfigureAwait(false)).IdentityToken;
            return new SignInResult { Status = SignInStatus.Succeeded, Credential = credential, AccountId = account, DisplayName = account };
        }
        catch (BackendException ex)
        {
            return SignInResult.Failed(ex.Message);
        }
        catch (Exception ex)
        {
            return SignInResult.Failed($"The sign-in failed: {ex.Message}");
        }
    }
}
