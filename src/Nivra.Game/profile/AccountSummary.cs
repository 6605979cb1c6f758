namespace Nivra.PlayFab;

/// <summary>
/// The signed-in account in words, for the account panel: the name, what kind of account it is
/// and its id, so a player can tell which account he is on (and quote the id to support).
/// </summary>
public static class AccountSummary
{
    /// <summary>Two lines, or "" before anyone signed in on this device.</summary>
    public static string Describe()
    {
        var profile = PlayFabManager.Instance;
        if (profile is null || profile.PlayfabID.Length == 0)
            return "";
        string name = SignInFlow.DisplayName();
        string kind = SignInFlow.StoredLoginType() switch
        {
            NivraLoginType.Account when SignInFlow.RemembersApple() => PlayFabManager.Translate("Apple account"),
            NivraLoginType.Account => PlayFabManager.Translate("Google account"),
            _ => PlayFabManager.Translate("Guest on this device"),
        };
        return (name.Length > 0 ? name + "\n" : "") + kind + "   ID " + profile.PlayfabID;
    }
}
