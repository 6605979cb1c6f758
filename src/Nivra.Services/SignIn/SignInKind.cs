namespace Nivra.Services.SignIn;

/// <summary>The account providers a player can sign in with.</summary>
public enum SignInKind
{
    Google,
    Apple,
}
