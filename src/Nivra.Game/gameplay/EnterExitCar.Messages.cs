using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Multiplayer;

namespace Nivra;

// The seat protocol. Requests go to the car's current owner, whose client alone decides and then
// tells every client who sits where. Each handler checks who sent it before it changes anything.
public partial class EnterExitCar
{
    private bool _awaitingSeat;
    private bool _awaitingExit;

    public void requestSettingInThisSeat()
    {
        if (SeatPhotonView.Owner is not { } owner)
        {
            Log.Warning(Channel, $"no seat asked in '{Name}': the car has no owner in the room");
            return;
        }
        // Set before sending: a call to the owner who is this client runs at once, answer included.
        _awaitingSeat = true;
        if (!SeatPhotonView.RPC(nameof(requestSettingInThisSeatRpc), owner))
            _awaitingSeat = false;
    }

    /// <summary>On the owner's client: gives the asker the first free seat unless it is locked to him.</summary>
    [RemoteCallable]
    public void requestSettingInThisSeatRpc(RemoteCallInfo info)
    {
        if (!SeatPhotonView.IsMine || info.Sender is not { } asker)
        {
            Log.Warning(Channel, $"seat request from actor #{info.SenderActor} for '{Name}' ignored: this client does not decide for the car");
            return;
        }
        if (EnterExitSeats.Any(seat => seat.IsOccupied && seat.Player?.ActorNumber == asker.ActorNumber))
        {
            Answer(asker, -1, occupied: true, locked: false);
            return;
        }
        int index = GetAvaliableSeat();
        if (index == -1)
        {
            Answer(asker, -1, occupied: true, locked: false);
            return;
        }
        var seat = EnterExitSeats[index];
        if (asker.ActorNumber != SeatPhotonView.OwnerActorNr && seat.isThisSeatLocked)
        {
            Answer(asker, index, occupied: false, locked: true);
            return;
        }
        if (CharacterOf(asker) is not { } character)
        {
            Log.Warning(Channel, $"seat request from {asker} for '{Name}' ignored: he has no character here");
            return;
        }
        seat.IsOccupied = true;
        seat.Player = asker;
        SeatPhotonView.RPC(nameof(GutInNow), RpcTarget.AllBuffered, character.ViewId, SeatPhotonView.ViewId, index);
        Answer(asker, index, occupied: false, locked: false);
        // The driver's seat takes the car over: the owner hands it on, as only he may. Last, so
        // every client takes the two messages above from the owner they were sent by.
        if (seat.TakeOwnership && asker.ActorNumber != SeatPhotonView.OwnerActorNr)
            SeatPhotonView.TransferOwnership(asker);
    }

    /// <summary>On the asker's client: the owner's answer.</summary>
    [RemoteCallable]
    public void settingInThisSeatResponse(int IndexSeat, bool isSeatOccupied, bool isSeatLocked, RemoteCallInfo info)
    {
        if (!FromOwner(info, nameof(settingInThisSeatResponse)) || !_awaitingSeat)
            return;
        _awaitingSeat = false;
        if (isSeatOccupied)
            Popup("Seat is occupied");
        if (isSeatLocked)
        {
            Popup("Car is locked");
            return;
        }
        if (isSeatOccupied)
            return;
        if (SeatAt(IndexSeat) is null)
        {
            Log.Warning(Channel, $"the owner of '{Name}' answered seat {IndexSeat}, which the car does not have");
            return;
        }
        InVehicle = true;
        getInsideTheCar(IndexSeat);
    }

    public void getInsideTheCar(int indexSeat)
    {
        LocalPlayerSeatIndex = indexSeat;
        var seat = EnterExitSeats[indexSeat];
        var character = LocalCharacter;
        if (character?.GetComponent<Nivra.Engine.Characters.ThirdPersonUserControl>() is { } input)
            input.Enabled = false;
        if (seat.TakeOwnership)
        {
            // A parked car sleeps; the driver's car wakes, so what it stands in (a pump) notices him.
            GetComponent<Nivra.Engine.Physics.Rigidbody>()?.WakeUp();
            GameManager.Instance?.EnableCarCamera(GameObject, true);
            character?.GetComponent<Nivra.Engine.Characters.ThirdPersonCharacter>()?.DrivingAnmi();
            // The owner handed the car on with his answer; its creator takes it back himself.
            if (!SeatPhotonView.IsMine && SeatPhotonView.Object?.CreatorActor == MultiplayerBridge.Instance?.LocalPlayer?.ActorNumber)
                SeatPhotonView.RequestOwnership();
        }
        else
        {
            GameManager.Instance?.EnableCarCamera(GameObject, false);
        }
    }

    /// <summary>Asks the owner to free the local player's seat; the owner answering himself locks or unlocks the car.</summary>
    public void requestGettingOutOfThisSeat(bool lockThisSeat)
    {
        if (SeatPhotonView.Owner is not { } owner)
            return;
        InVehicle = false;
        _awaitingExit = true;
        if (!SeatPhotonView.RPC(nameof(requestGettingOutOfThisSeatRpc), owner, LocalPlayerSeatIndex, lockThisSeat))
        {
            _awaitingExit = false;
            InVehicle = true;
        }
    }

    /// <summary>On the owner's client: frees the asker's own seat, never another's.</summary>
    [RemoteCallable]
    public void requestGettingOutOfThisSeatRpc(int seatIndex, bool lockThisSeat, RemoteCallInfo info)
    {
        if (!SeatPhotonView.IsMine || info.Sender is not { } asker)
        {
            Log.Warning(Channel, $"exit request from actor #{info.SenderActor} for '{Name}' ignored: this client does not decide for the car");
            return;
        }
        var seat = SeatAt(seatIndex);
        if (seat is null || seat.Player?.ActorNumber != asker.ActorNumber)
        {
            Log.Warning(Channel, $"exit request from {asker} for seat {seatIndex} of '{Name}' refused: it is not his seat");
            SeatPhotonView.RPC(nameof(gettingOutOfThisSeatResponse), asker, false);
            return;
        }
        seat.IsOccupied = false;
        if (asker.ActorNumber == SeatPhotonView.OwnerActorNr)
        {
            foreach (var each in EnterExitSeats)
                each.isThisSeatLocked = lockThisSeat;
        }
        if (CharacterOf(asker) is { } character)
            SeatPhotonView.RPC(nameof(GutOutNow), RpcTarget.AllBuffered, character.ViewId, SeatPhotonView.ViewId);
        SeatPhotonView.RPC(nameof(gettingOutOfThisSeatResponse), asker, true);
    }

    [RemoteCallable]
    public void gettingOutOfThisSeatResponse(bool confirmedOccuipiedStateChange, RemoteCallInfo info)
    {
        if (!FromOwner(info, nameof(gettingOutOfThisSeatResponse)) || !_awaitingExit)
            return;
        _awaitingExit = false;
        if (confirmedOccuipiedStateChange)
            getPlayerOutOfSeat();
        else
            InVehicle = LocalPlayerSeatIndex != -1;
    }

    private void Answer(NetPlayer asker, int index, bool occupied, bool locked) =>
        SeatPhotonView.RPC(nameof(settingInThisSeatResponse), asker, index, occupied, locked);

    // Answers count only from the car's current owner, the one client that decides for it.
    private bool FromOwner(RemoteCallInfo info, string message)
    {
        if (info.SenderActor == SeatPhotonView.OwnerActorNr)
            return true;
        Log.Warning(Channel, $"'{message}' for '{Name}' from actor #{info.SenderActor}, who does not own the car; ignored");
        return false;
    }

    private static NetworkView? CharacterOf(NetPlayer player) =>
        (player.TagObject as GameObject)?.GetComponent<NetworkView>() is { IsDestroyed: false } view && view.OwnerActorNr == player.ActorNumber ? view : null;

    private static GameObject? LocalCharacter =>
        GameManager.Instance?.player is { IsDestroyed: false } player ? player : MultiplayerBridge.Instance?.LocalPlayer?.TagObject as GameObject;
}
