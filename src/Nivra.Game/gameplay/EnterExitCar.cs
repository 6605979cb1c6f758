using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.UI;
using Nivra.Multiplayer;

namespace Nivra;

/// <summary>
/// The seats of a networked car. A walking player beside the car asks its current owner for a
/// seat; the owner's client decides (first free seat, locks) and is also the one that tells every
/// client who sits where ("GutInNow", "GutOutNow", replayed to later joiners), so a player can
/// neither seat himself without the owner's answer nor move another player's character. The
/// driver's seat takes the car over. E or the ride button gets in and out.
/// </summary>
public partial class EnterExitCar : Component, INetworkCallbacks
{
    internal const string Channel = "seats";
    public const string RideButtonName = "BtnToRide";

    /// <summary>The world HUD's name for the same button.</summary>
    public const string ContextButtonName = "ContextButton";

    public NetworkView SeatPhotonView = null!;

    /// <summary>The local player is in this car.</summary>
    public bool InVehicle;

    public Button? RideCarBtn;

    /// <summary>The local player's seat in this car; -1 when he is not in it.</summary>
    public int LocalPlayerSeatIndex = -1;

    public List<EnterExitCarSeat> EnterExitSeats = new();

    private bool _buttonBound;

    /// <summary>The car whose owner is being asked the lock question on this client, for the dialog's answer.</summary>
    public static EnterExitCar? AskingToLock { get; private set; }

    /// <summary>Index of the first seat, in list order, that is not taken; -1 when all are.</summary>
    public int GetAvaliableSeat() => EnterExitSeats.FindIndex(seat => !seat.IsOccupied);

    /// <summary>Gets in (asks the owner for a seat) or out, as the ride button and E do.</summary>
    public void CheckRide()
    {
        if (!InVehicle)
        {
            requestSettingInThisSeat();
            return;
        }
        var seat = SeatAt(LocalPlayerSeatIndex);
        if (seat is { TakeOwnership: true } && SeatPhotonView.IsMine && DialogManager.Instance is { } dialogs)
        {
            AskingToLock = this;
            dialogs.ShowNewPopUp(DialogManager.RequstedAction.LockThisSeat, null, null, null);
        }
        else
        {
            requestGettingOutOfThisSeat(false);
        }
    }

    /// <summary>The answer to the lock question: get out, locking (or unlocking) the whole car.</summary>
    public static void AnswerLockQuestion(bool lockThisSeat)
    {
        var car = AskingToLock;
        AskingToLock = null;
        car?.requestGettingOutOfThisSeat(lockThisSeat);
    }

    protected override void Start()
    {
        base.Start();
        Prepare();
    }

    public void Prepare()
    {
        SeatPhotonView ??= GetComponent<NetworkView>()!;
        foreach (var seat in EnterExitSeats)
            seat.isThisSeatLocked = true;
        if (SeatPhotonView.IsMine)
            ShowRideButton(false);
    }

    protected override void Update()
    {
        if ((_buttonBound || InVehicle) && Runtime.Current?.GetSystem<InputSystem>() is { } input && input.GetKeyDown(Key.E))
            CheckRide();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LocalPlayerObjects.IsLocalCharacter(other.GameObject) || InVehicle)
            return;
        if (FindRideButton() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(CheckRide);
            _buttonBound = true;
            ShowRideButton(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!LocalPlayerObjects.IsLocalCharacter(other.GameObject) || InVehicle)
            return;
        UnbindRideButton();
    }

    // The button is hidden while no car is near, so the search takes hidden objects too.
    private Button? FindRideButton() =>
        RideCarBtn is { IsDestroyed: false } ? RideCarBtn
            : RideCarBtn = GameObject.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.Name is RideButtonName or ContextButtonName);

    private void UnbindRideButton()
    {
        if (FindRideButton() is { } button && _buttonBound)
        {
            button.OnClick.RemoveAllListeners();
            ShowRideButton(false);
        }
        _buttonBound = false;
    }

    private void ShowRideButton(bool shown)
    {
        if (FindRideButton() is not { } button)
            return;
        if (button.GetComponent<Image>() is { } image)
            image.Enabled = shown;
        button.GameObject.SetActive(shown);
    }

    private EnterExitCarSeat? SeatAt(int index) => index >= 0 && index < EnterExitSeats.Count ? EnterExitSeats[index] : null;

    private static void Popup(string englishKey) => PopupNotificationManager.Instance?.Show(Localization.Get(englishKey));
}
