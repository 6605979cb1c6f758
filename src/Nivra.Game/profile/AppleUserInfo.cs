namespace Nivra.PlayFab;

/// <summary>Who signed in with Apple; <c>idToken</c> is the identity token the backend takes (never logged).</summary>
public sealed record AppleUserInfo(string userId, string email, string displayName, string idToken);
