namespace Nivra.PlayFab;

/// <summary>The stored-settings keys of the sign-in.</summary>
public static class SignInKeys
{
    /// <summary>int, <see cref="NivraLoginType"/>; absent on a first start.</summary>
    public const string LoginType = "LoginType";

    /// <summary>string, "google" or "apple": which account an <see cref="NivraLoginType.Account"/> player used; absent or unknown means Google.</summary>
    public const string LoginProvider = "LoginProvider";

    public const string Google = "google";
    public const string Apple = "apple";
}
