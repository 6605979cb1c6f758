using Nivra.Backend.Client;

namespace Nivra.Services.SignIn;

/// <summary>
/// Signs in through the backend's development sign-in routes: the player names an account in the
/// chooser and the backend issues a Google server auth code or an Apple identity token for it. The
/// last account is remembered, so a silent sign-in of a returning player asks nothing.
/// </summary>
public sealed class DevelopmentSignInProvider : ISignInProvider
{
    private readonly BackendClient _backend;
    private readonly IAccountChooser _chooser;
    private volatile string? _lastAccount;

    /// <param name="kind">Which provider this stands in for.</param>
    /// <param name="backend">The backend whose development routes issue the codes and tokens.</param>
    /// <param name="chooser">Asks the player for the account name.</param>
    /// <param name="lastAccount">The account a previous run signed in with, if it is known.</param>
    public DevelopmentSignInProvider(SignInKind kind, BackendClient backend, IAccountChooser chooser, string? lastAccount = null)
    {
        Kind = kind;
        _backend = backend;
        _chooser = chooser;
        _lastAccount = string.IsNullOrEmpty(lastAccount) ? null : lastAccount;
    }

    public SignInKind Kind { get; }

    /// <summary>The account of the last successful sign-in; null after a sign-out.</summary>
    public string? LastAccount => _lastAccount;

    public void SignIn(bool silently, Action<SignInResult> onResult) =>
        _ = Task.Run(async () => onResult(await SignInAsync(silently).ConfigureAwait(false)));

    public void SignOut() => _lastAccount = null;

    private async Task<SignInResult> SignInAsync(bool silently)
    {
        try
        {
            string? account = silently ? _lastAccount : null;
            account ??= await _chooser.ChooseAccountAsync(Kind, CancellationToken.None).ConfigureAwait(false);
            if (account is null)
                return SignInResult.Cancelled();
            string credential = Kind == SignInKind.Google
                ? (await _backend.IssueDevGoogleCodeAsync(account).ConfigureAwait(false)).ServerAuthCode
                : (await _backend.IssueDevAppleTokenAsync(account).ConfigureAwait(false)).IdentityToken;
            _lastAccount = account;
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
