using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.UI;
using Nivra.Multiplayer;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>
/// A gas station's trigger volume: while the local player's own car is inside (and he sits in it),
/// the shared full-tank button is shown; pressing it opens the refuel dialog below
/// <see cref="FullEnough"/>, or says the tank is full.
/// </summary>
public class GasStation : Component
{
    /// <summary>
    /// From this much fuel on the tank counts as full and the pump sells no refill: a little short
    /// of what a refill puts in, so a driver who just filled up and drove to the next pump is not
    /// asked to pay for a sip.
    /// </summary>
    public const float FullEnough = Store.Purchases.FullTank - 2f;

    public Button? FullTankButton;

    public void FullTankEvent()
    {
        var car = VehicleKit.ActivePlayerVehicle;
        if (car is not null && car.fuelTank < FullEnough && DialogManager.Instance is { } dialogs)
            dialogs.ShowNewPopUp(DialogManager.RequstedAction.FillTank, null, null, null);
        else if (car is not null && car.fuelTank >= FullEnough)
            PopupNotificationManager.Instance?.Show(Localization.Get("Gas full"));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (LocalPlayerObjects.IsLocalCar(other.GameObject))
            ShowButton();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (LocalPlayerObjects.IsLocalCar(other.GameObject))
            HideButton();
    }

    // A walking local character inside means nobody sits in the car: the button is for the driver
    // only. A driver who got back in at the pump gets the button again without driving out and in.
    protected override void OnTriggerStay(Collider other)
    {
        if (LocalPlayerObjects.IsLocalCharacter(other.GameObject) && other.GameObject.GetComponentInParent<NetworkView>()!.Transform.Parent is null)
            HideButton();
        else if (LocalPlayerObjects.IsLocalCar(other.GameObject) && other.GameObject.GetComponentInParent<EnterExitCar>() is { LocalPlayerSeatIndex: >= 0 } && Button is { GameObject.ActiveSelf: false })
            ShowButton();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        HideButton();
    }

    private Button? Button => FullTankButton ??= GameManager.Instance?.FullTankButton;

    private void ShowButton()
    {
        if (Button is not { IsDestroyed: false } button)
            return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(FullTankEvent);
        button.GameObject.SetActive(true);
    }

    private void HideButton()
    {
        if (Button is not { IsDestroyed: false } button)
            return;
        button.GameObject.SetActive(false);
        button.OnClick.RemoveAllListeners();
    }
}
