using Nivra.Services.SignIn;

namespace Nivra.PlayFab;

/// <summary>The Apple provider's answer: the credential state, the user info and an error text.</summary>
public sealed class AppleSignInArgs(SignInResult result)
{
    public SignInStatus credentialState { get; } = result.Status;

    public AppleUserInfo userInfo { get; } = new(result.AccountId, "", result.DisplayName, result.Credential);

    public string error { get; } = result.Error;
}
