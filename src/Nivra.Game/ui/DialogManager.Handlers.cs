using Nivra;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Store;

/// <summary>
/// The yes and no handlers. The purchase answers close the dialog and hand the purchase to
/// <see cref="Purchases"/>, which comes back with the not-enough-money question when coins are short.
/// </summary>
public partial class DialogManager
{
    private Purchases? _purchases;

    /// <summary>The kick, gas and clothes purchases this dialog confirms.</summary>
    public Purchases Purchases => _purchases ??= new Purchases(() => ShowNewPopUp(RequstedAction.NotEnoughMoney, null, null, null));

    /// <summary>Yes of the kick and clothes questions.</summary>
    public void BuyPopUpGuiEventButton()
    {
        CloseDialog();
        if (currentRequstedAction == RequstedAction.KickPlayer)
            Purchases.BuyKick();
        else if (currentRequstedAction == RequstedAction.BuyCharClothes)
            Purchases.BuyClothes(productItem);
    }

    public void BuyingKickPlayerRequest() => Purchases.SendKick();

    public void SendProductBuyRequest() => Purchases.SendClothes(productItem);

    public void yesFullGasPopUpGuiEventButton()
    {
        CloseDialog();
        Purchases.BuyFullTank();
    }

    public void sendFullGasRequest() => Purchases.SendFullTank();

    public void ConfirmBuyCar(CarItems? carItems)
    {
        CloseDialog();
        if (carItems is not null && Nivra.Store.GarageManager.Instance is { } garage)
            garage.BuyVehicle(carItems);
        else
            Unavailable("the garage", $"buy {carItems?.CarId}");
    }

    /// <summary>Opens the coins store panel (the way on from "Not enough Money").</summary>
    public void OpenMoneyStore()
    {
        CloseDialog();
        if (coinsStoreManager is null)
        {
            Log.Error(Channel, "the dialog has no coins store to open");
            return;
        }
        coinsStoreManager.GameObject.SetActive(true);
    }

    public void YesCarLockPopUpEventButton()
    {
        CloseDialog();
        EnterExitCar.AnswerLockQuestion(lockThisSeat: true);
    }

    public void NoCarLockPopUpGuiEventButton()
    {
        CloseDialog();
        EnterExitCar.AnswerLockQuestion(lockThisSeat: false);
    }

    public void YesTryConnect()
    {
        CloseDialog();
        GameManager.Instance?.ExitToMainMenu();
        if (Nivra.Network.ConnectToPhoton.Instance is { } connection)
            connection.ConnectPhoton();
        else
            Unavailable("the network connection", "reconnect");
    }

    public void NoTryConnect() => Application.Quit();

    private void ShowRewardAd()
    {
        if (coinsStoreManager is null)
        {
            Log.Error(Channel, "the dialog has no coins store to show the advert");
            CloseDialog();
            return;
        }
        coinsStoreManager.ShowRewardAd();
    }

    // The game manager closes the dialog itself as part of leaving the world.
    private void QuitToMainMenu()
    {
        if (GameManager.Instance is { } manager)
            manager.ExitToMainMenu();
        else
        {
            CloseDialog();
            Log.Error(Channel, "cannot quit to the main menu: there is no game manager in this world");
        }
    }

    // Parts of the world that join it later; until then the dialog closes and says so in the log.
    private static void Unavailable(string part, string what) =>
        Log.Warning(Channel, $"cannot {what}: {part} is not in this world yet");
}
