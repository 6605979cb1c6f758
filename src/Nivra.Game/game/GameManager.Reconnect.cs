namespace Nivra;

// The world while the connection is mended: the room's objects are gone with the connection, so the
// world is torn down as for the main menu, but the menu stays hidden until the reconnect gives up.
public partial class GameManager
{
    public void LeaveWorldForReconnect()
    {
        if (IsInWorld)
            TearDownWorld();
        player = null;
        carPlayer = null;
    }
}
