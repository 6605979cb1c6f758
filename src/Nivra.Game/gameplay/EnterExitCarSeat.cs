using Nivra.Engine;
using Nivra.Multiplayer;

namespace Nivra;

/// <summary>One seat of a car: where a seated character sits and where he gets out, and who holds it.</summary>
public class EnterExitCarSeat
{
    /// <summary>A seated character becomes this transform's child at local position and rotation zero.</summary>
    public Transform Chair = null!;

    public Transform ExitLocation = null!;

    /// <summary>Taken (as the car's deciding client recorded it).</summary>
    public bool IsOccupied;

    /// <summary>Refuses players other than the car's owner.</summary>
    public bool isThisSeatLocked = true;

    /// <summary>The driver's seat: sitting here takes the car over and gives the driving controls.</summary>
    public bool TakeOwnership;

    /// <summary>The occupant as the deciding client recorded him.</summary>
    public NetPlayer? Player;

    /// <summary>The actor number of the character seated here on this client (0 when empty), as the seat messages placed it.</summary>
    public int SeatedActor;
}
