using Nivra.Engine;

namespace Nivra;

public partial class GameManager
{
    /// <summary>The HUD line a passenger in another player's car reads ("E get out"); shown only while he sits there.</summary>
    public GameObject? PassengerHint;
}
