using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Multiplayer;
using Nivra.Vehicles;

namespace Nivra;

// Seating and unseating characters on every client, as the car's deciding client announced it.
public partial class EnterExitCar
{
    /// <summary>On every client: the character sits down on the seat.</summary>
    [RemoteCallable]
    public void GutInNow(int PlayerPhotonId, int CarSeatPhotonId, int indexSeat, RemoteCallInfo info)
    {
        if (!FromDecider(info, nameof(GutInNow), CarSeatPhotonId) || SeatAt(indexSeat) is not { } seat)
            return;
        if (MultiplayerBridge.Instance?.FindView(PlayerPhotonId) is not { IsDestroyed: false } character)
        {
            Log.Warning(Channel, $"'{nameof(GutInNow)}' for '{Name}' names view {PlayerPhotonId}, which is no character here; ignored");
            return;
        }
        foreach (var other in EnterExitSeats.Where(s => s.SeatedActor == character.OwnerActorNr))
            other.SeatedActor = 0;
        seat.IsOccupied = true;
        seat.Player = character.Owner;
        seat.SeatedActor = character.OwnerActorNr;
        GetComponent<CheckEngineSound>()?.EnableEngineSounds();
        if (character.GetComponent<CapsuleCollider>() is { } capsule)
            capsule.Enabled = false;
        if (character.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.Interpolation = RigidbodyInterpolation.None;
        }
        character.GetComponent<ThirdPersonCharacter>()?.DrivingAnmi();
        character.Transform.SetParent(seat.Chair, worldPositionStays: false);
        character.Transform.LocalPosition = Vector3.Zero;
        character.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>On every client: the character gets up beside the car, facing the car's way.</summary>
    [RemoteCallable]
    public void GutOutNow(int PlayerPhotonId, int CarSeatPhotonId, RemoteCallInfo info)
    {
        if (!FromDecider(info, nameof(GutOutNow), CarSeatPhotonId))
            return;
        if (MultiplayerBridge.Instance?.FindView(PlayerPhotonId) is not { IsDestroyed: false } character || !IsSeatedHere(character.Transform))
        {
            Log.Warning(Channel, $"'{nameof(GutOutNow)}' for '{Name}' names view {PlayerPhotonId}, which sits in no seat of this car; ignored");
            return;
        }
        foreach (var seat in EnterExitSeats.Where(s => s.SeatedActor == character.OwnerActorNr))
        {
            seat.SeatedActor = 0;
            seat.IsOccupied = false;
        }
        GetComponent<CheckEngineSound>()?.DisableEngineSounds();
        character.Transform.SetParent(null, worldPositionStays: true);
        character.Transform.Rotation = Yaw(Transform.Rotation);
        character.GetComponent<ThirdPersonCharacter>()?.StopDrivingAnmi();
        if (character.GetComponent<CapsuleCollider>() is { } capsule)
            capsule.Enabled = true;
        if (character.GetComponent<Rigidbody>() is { } body && character.IsMine)
        {
            body.IsKinematic = false;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
        }
    }

    /// <summary>On the local player's client, once the owner freed his seat: out at the seat's exit, walking again.</summary>
    public void getPlayerOutOfSeat()
    {
        UnbindRideButton();
        var seat = SeatAt(LocalPlayerSeatIndex);
        if (LocalCharacter is { } character && seat is not null)
        {
            if (character.Transform.Parent is not null)
                character.Transform.SetParent(null, worldPositionStays: true);
            character.Transform.Position = seat.ExitLocation.Position;
            character.Transform.Rotation = Yaw(seat.ExitLocation.Rotation);
            if (character.GetComponent<ThirdPersonUserControl>() is { } input)
                input.Enabled = true;
        }
        if (GetComponent<CarController>() is { } car)
        {
            car.CanControl = false;
            car.KillEngine();
        }
        GetComponent<CheckEngineSound>()?.DisableEngineSounds();
        if (GameManager.Instance is { } manager)
        {
            manager.CarController?.SetActive(false);
            manager.PlayerController?.SetActive(true);
            manager.EnablePlayerCamera();
        }
        VehicleKit.ClearAllVehicles();
        LocalPlayerSeatIndex = -1;
    }

    public void OnPlayerLeftRoom(NetPlayer otherPlayer)
    {
        foreach (var seat in EnterExitSeats.Where(s => s.Player?.ActorNumber == otherPlayer.ActorNumber || s.SeatedActor == otherPlayer.ActorNumber))
        {
            seat.IsOccupied = false;
            seat.Player = null;
            seat.SeatedActor = 0;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (AskingToLock == this)
            AskingToLock = null;
        if (LocalPlayerSeatIndex == -1)
            return;
        LocalPlayerSeatIndex = -1;
        // The car went with the local player in it (its creator left): he stands up where it was.
        // A player leaving the room himself takes his character along, so nothing is made then.
        // Without a game manager the world itself is going away: nothing to stand up in.
        var bridge = MultiplayerBridge.Instance;
        if (bridge is not { InRoom: true } || GameManager.Instance is not { } manager)
            return;
        if ((manager.player ?? bridge.LocalPlayer?.TagObject as GameObject) is { } old)
            bridge.Destroy(old);
        manager.spawnPlayer(Transform.Position, Yaw(Transform.Rotation));
        // His own car goes by his own doing (the garage swaps it): no owner left then.
        bool own = SeatPhotonView.Object?.CreatorActor is { } creator && creator == bridge.LocalPlayer?.ActorNumber;
        if (!own)
            Popup("Car owner left the room");
    }

    // Seat announcements count from the car's current owner and from its creator (whose buffered
    // announcements reach later joiners after the car changed hands).
    private bool FromDecider(RemoteCallInfo info, string message, int carViewId)
    {
        if (carViewId != SeatPhotonView.ViewId)
            return false;
        if (info.SenderActor == SeatPhotonView.OwnerActorNr || info.SenderActor == SeatPhotonView.Object?.CreatorActor)
            return true;
        Log.Warning(Channel, $"'{message}' for '{Name}' from actor #{info.SenderActor}, who neither owns nor made the car; ignored");
        return false;
    }

    private bool IsSeatedHere(Transform character)
    {
        for (var t = character.Parent; t is not null; t = t.Parent)
        {
            if (t == Transform)
                return true;
        }
        return false;
    }

    private static Quaternion Yaw(Quaternion rotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        float yaw = MathF.Atan2(-forward.X, -forward.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
