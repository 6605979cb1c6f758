using Nivra.Multiplayer;

namespace Nivra;

// The game manager's network view, which carries the chat's remote calls, the chat and the players list.
public partial class GameManager
{
    /// <summary>Scene view id of the game manager's view (the same on every client).</summary>
    public const int GameManagerViewId = 1;

    public NetworkView? gameManagerPhotonView;

    public ChatManager? chatManager;

    public PlayersList? playersList;
}
