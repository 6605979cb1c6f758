using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Network;

namespace Nivra.PlayFab;

/// <summary>The steps the sign-in panels share: the catalogs, storing the login kind, the hand-over to the connection.</summary>
internal static class SignInFlow
{
    public const string Channel = "signin";
    public const string CatalogsFailedMessage = "Can't get stores items";

    /// <summary>The stored login type, or null when it is absent or not one of ours.</summary>
    public static NivraLoginType? StoredLoginType()
    {
        if (!StoredSettingKeys.LoginType.Exists)
            return null;
        int value = StoredSettingKeys.LoginType.Value;
        return Enum.IsDefined(typeof(NivraLoginType), value) ? (NivraLoginType)value : null;
    }

    /// <summary>True when the stored account kind is Apple (anything else means Google).</summary>
    public static bool RemembersApple() => StoredSettingKeys.LoginProvider.Value == SignInKeys.Apple;

    public static void Remember(NivraLoginType type, string? provider = null)
    {
        StoredSettingKeys.LoginType.Value = (int)type;
        if (provider is not null)
            StoredSettingKeys.LoginProvider.Value = provider;
        Settings.Save();
    }

    /// <summary>Loads both catalogs; on a failure the player reads why and may try again.</summary>
    public static void LoadCatalogs(Action then)
    {
        PlayFabManager.Instance!.GetAllStoresItems(ok =>
        {
            if (ok)
            {
                then();
                return;
            }
            Log.Error(Channel, CatalogsFailedMessage);
            SignInRetry.Offer(PlayFabManager.Translate(BackendUnavailableText), () => LoadCatalogs(then));
        });
    }

    /// <summary>The display name of the last player info; "" when there is none.</summary>
    public static string DisplayName() => PlayFabManager.Instance?.info?.Profile?.DisplayName ?? "";

    public static void ConnectWithDisplayName()
    {
        PlayFabManager.Instance!.UserName = DisplayName();
        if (ConnectToPhoton.Instance is { } connection)
            connection.ConnectPhoton();
        else
            Log.Error(Channel, "no network connection component in the scene");
    }

    private const string BackendUnavailableText = Backend.Client.BackendUnavailableException.PlayerMessage;
}
