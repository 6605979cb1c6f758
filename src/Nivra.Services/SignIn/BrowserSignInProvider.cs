using Duende.IdentityModel.OidcClient;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Services.SignIn;

/// <summary>
/// Signs in as a native app does: the provider the backend names for this kind, its discovery document,
/// the authorization code flow with PKCE (S256), a state and a nonce, the system browser, and the answer
/// on a loopback port of ours. The code goes to the backend, which redeems and checks it. The result
/// arrives once, on a worker thread; a cancelled, refused or timed-out sign-in says so.
/// </summary>
public sealed class BrowserSignInProvider(SignInKind kind, BackendClient backend, IBrowserLauncher browser, SignInOptions? options = null)
{
    private readonly SignInOptions _options = options ?? new SignInOptions();

    public SignInKind Kind => kind;

    /// <summary>Which provider the backend names for this kind, or null when it offers none.</summary>
    public async Task<OpenIdProviderInfo?> DescribeAsync(CancellationToken ct = default) =>
        (await backend.GetSignInProvidersAsync(ct).ConfigureAwait(false)).FirstOrDefault(p => p.Name.Equals(kind.ToString(), StringComparison.OrdinalIgnoreCase));

    public void SignIn(Action<SignInResult> onResult) =>
        _ = Task.Run(async () => onResult(await SignInAsync(CancellationToken.None).ConfigureAwait(false)));

    public async Task<SignInResult> SignInAsync(CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(_options.Timeout);
        try
        {
            if (await DescribeAsync(timeout.Token).ConfigureAwait(false) is not { } provider)
                return SignInResult.Failed($"This server offers no {kind} sign-in.");
            using var redirect = new LoopbackRedirect();
            var client = new OidcClient(new OidcClientOptions
            {
                Authority = provider.Issuer,
                ClientId = provider.ClientId,
                RedirectUri = redirect.Address.AbsoluteUri,
                Scope = "openid",
                LoadProfile = false,
            });
            // The ID token must carry this nonce back: a token taken from another sign-in will not.
            var nonce = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
            var state = await client.PrepareLoginAsync(new Duende.IdentityModel.Client.Parameters { { "nonce", nonce } }, timeout.Token).ConfigureAwait(false);
            if (state.IsError)
                return SignInResult.Failed($"The {kind} sign-in cannot be reached: {state.Error}");
            if (!browser.Open(new Uri(state.StartUrl)))
                return SignInResult.Failed($"No web browser could be opened for the {kind} sign-in.");
            var answer = System.Web.HttpUtility.ParseQueryString(await redirect.WaitAsync(timeout.Token).ConfigureAwait(false));
            if (answer["state"] != state.State)
                return SignInResult.Failed("The sign-in answer did not belong to this sign-in. Please try again.");
            if (answer["error"] is { } error)
                return error == "access_denied" ? SignInResult.Cancelled() : SignInResult.Failed($"The {kind} sign-in was refused ({error}).");
            if (answer["code"] is not { Length: > 0 } code)
                return SignInResult.Failed($"The {kind} sign-in brought no answer back. Please try again.");
            var credential = new OpenIdCredential(code, state.CodeVerifier, state.RedirectUri, nonce);
            return new SignInResult { Status = SignInStatus.Succeeded, Credential = credential.Encode() };
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return SignInResult.Failed($"The {kind} sign-in took too long. Please try again.");
        }
        catch (OperationCanceledException)
        {
            return SignInResult.Cancelled();
        }
        catch (BackendException e)
        {
            return SignInResult.Failed(e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or System.Net.HttpListenerException or System.Net.Sockets.SocketException)
        {
            return SignInResult.Failed($"The {kind} sign-in failed: {e.Message}");
        }
    }
}
