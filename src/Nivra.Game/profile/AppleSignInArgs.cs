using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>The Apple provider's answer: the credential state, the user info and an error text.</summary>
public sealed class AppleSignInArgs(SignInStatus credentialState, string identityToken, string error)
{
    public SignInStatus credentialState { get; } = credentialState;

    public AppleUserInfo userInfo { get; } = new("", "", "", identityToken);

    public string error { get; } = error;
}
