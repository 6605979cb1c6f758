using Nivra;
using Nivra.Backend.Client;
using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Realtime;
using Nivra.Vehicles;

/// <summary>
/// The purchase handlers: kicks, gas and clothes, with the not-enough-money way on. The backend
/// facade keeps the coin mirror at the balance the backend answered, so nothing is taken off here.
/// </summary>
public partial class DialogManager
{
    public const float FullTank = 62f;
    public const string FullTankKey = "fullTank";

    /// <summary>A kick was paid for; the players list that asked kicks its player.</summary>
    public event Action? KickBought;

    /// <summary>Yes of the kick and clothes questions.</summary>
    public void BuyPopUpGuiEventButton()
    {
        CloseDialog();
        LoadingManager.Instance?.ShowLoading();
        if (Profile("buy") is not { } profile)
            return;
        if (currentRequstedAction == RequstedAction.KickPlayer)
            BuyingKickPlayerRequest();
        else if (currentRequstedAction == RequstedAction.BuyCharClothes)
            AfterDriftCoins(profile, LoadingManager.Instance is { } l ? l.HideLoading : null, SendProductBuyRequest);
    }

    public void BuyingKickPlayerRequest() =>
        PlayFabManager.Instance?.PurchaseKickPlayer((ok, error) =>
        {
            LoadingManager.Instance?.HideLoading();
            if (ok)
            {
                KickBought?.Invoke();
                ShowBalance();
            }
            else
                Refused(error);
        });

    public void SendProductBuyRequest()
    {
        var profile = PlayFabManager.Instance;
        var item = productItem;
        if (profile is null || item is null)
        {
            LoadingManager.Instance?.HideLoading();
            Log.Error(Channel, "no clothing item to buy");
            return;
        }
        profile.BuyProduct(item, bought =>
        {
            if (!bought)
                return;
            Nivra.Store.ProductsShopManager.Instance?.buy(item);
            profile.UpdateUserData(_ =>
            {
                SoundManager.instance?.PlayBuySound();
                LoadingManager.Instance?.HideLoading();
                ShowBalance();
            });
        });
    }

    public void yesFullGasPopUpGuiEventButton()
    {
        CloseDialog();
        LoadingManager.Instance?.ShowSmallLoading();
        if (Profile("buy gas") is { } profile)
            AfterDriftCoins(profile, LoadingManager.Instance is { } l ? l.HideSmallLoading : null, sendFullGasRequest);
    }

    public void sendFullGasRequest() =>
        PlayFabManager.Instance?.PurchaseGas((ok, error) =>
        {
            LoadingManager.Instance?.HideSmallLoading();
            if (!ok)
            {
                Refused(error);
                return;
            }
            ShowBalance();
            PopupNotificationManager.Instance?.Show(Localization.Get("Your car gas has been filled"));
            if (VehicleKit.ActivePlayerVehicle is { } car)
                car.fuelTank = FullTank;
            MultiplayerBridge.Instance?.LocalPlayer?.SetCustomProperties(new PropertyTable { [FullTankKey] = FullTank });
        });

    // Sends the stored drift coins first when there are any; a sync that could not reach the
    // backend ends the wait (the facade has told the player why) instead of leaving it spinning.
    private static void AfterDriftCoins(PlayFabManager profile, Action? endWait, Action then)
    {
        if (!profile.HasLocalMoney())
        {
            then();
            return;
        }
        profile.AddDriftMoney(synced =>
        {
            if (synced)
                then();
            else
                endWait?.Invoke();
        });
    }

    private void Refused(BackendException? error)
    {
        if (error?.Code == BackendErrorCodes.InsufficientFunds)
            ShowNewPopUp(RequstedAction.NotEnoughMoney, null, null, null);
        else if (error is not null)
            PopupNotificationManager.Instance?.Show(error.Message);
    }

    private static void ShowBalance()
    {
        if (PlayFabManager.Instance is { } profile)
            GameManager.Instance?.UpdateMainMoneyText(profile.PlayerMoney.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static PlayFabManager? Profile(string what)
    {
        if (PlayFabManager.Instance is { } profile)
            return profile;
        LoadingManager.Instance?.HideLoading();
        LoadingManager.Instance?.HideSmallLoading();
        Log.Error(Channel, $"cannot {what}: there is no backend facade in this world");
        return null;
    }
}
