using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.PlayFab;

namespace Nivra.Network;

/// <summary>
/// Owns the connection to the multiplayer service. Before going online it sends the unsynced drift
/// coins and refreshes the profile, so the balance is the backend's; a failure there ends in a
/// message and a retry instead of a wait.
/// </summary>
public class ConnectToPhoton : SceneSingleton<ConnectToPhoton>
{
    private const string Channel = "net";

    /// <summary>The network version, also the name of the lobby.</summary>
    public string networkVersion = "1.1.0";

    /// <summary>Raised when the profile is ready and the connection starts (the hand-over from the sign-in).</summary>
    public event Action? ConnectionStarted;

    /// <summary>Syncs the drift coins and refreshes the profile when coins are stored, then connects.</summary>
    public void ConnectPhoton()
    {
        var profile = PlayFabManager.Instance!;
        if (!profile.HasLocalMoney())
        {
            Connect();
            return;
        }
        profile.AddDriftMoney(synced =>
        {
            if (!synced)
            {
                SignInRetry.Offer(PlayFabManager.PlayerText(null), ConnectPhoton);
                return;
            }
            profile.GetUserInfo(profile.PlayfabID, _ => Connect());
        });
    }

    protected override void Awake()
    {
        // A second one in the world removes itself; the first stays the instance.
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        base.Awake();
    }

    private void Connect()
    {
        Log.Info(Channel, $"connecting as {PlayFabManager.Instance!.UserName}");
        ConnectionStarted?.Invoke();
    }
}
