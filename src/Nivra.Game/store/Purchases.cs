using System.Globalization;
using Nivra.Backend.Client;
using Nivra.Engine.Logging;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Vehicles;

namespace Nivra.Store;

/// <summary>
/// Carries out the purchases the yes/no dialog confirms: a kick, a full tank and a piece of
/// clothing, against the backend facade, with a loading indicator up while they wait. The facade
/// keeps the coin mirror at the balance the backend answered, so nothing is taken off here; a
/// refusal for too few coins asks whether to add money. Main thread only.
/// </summary>
public sealed class Purchases
{
    /// <summary>The fuel a bought refill puts in the tank, in the vehicle kit's units; the fuel bar is full at this.</summary>
    public const float FullTank = 62f;

    private const string Channel = "purchases";

    private readonly Action _askToAddMoney;

    /// <param name="askToAddMoney">Shows the not-enough-money question.</param>
    public Purchases(Action askToAddMoney) => _askToAddMoney = askToAddMoney;

    /// <summary>A kick was paid for; the players list that asked kicks its player.</summary>
    public event Action? KickBought;

    /// <summary>Buys a kick. The kick does not send the drift coins first.</summary>
    public void BuyKick()
    {
        LoadingManager.Instance?.ShowLoading();
        if (Profile("buy a kick") is not null)
            SendKick();
    }

    /// <summary>Buys <paramref name="item"/> once the stored drift coins, if any, are on the backend.</summary>
    public void BuyClothes(ProductItem? item)
    {
        LoadingManager.Instance?.ShowLoading();
        if (Profile("buy clothes") is { } profile)
            AfterDriftCoins(profile, LoadingManager.Instance is { } l ? l.HideLoading : null, () => SendClothes(item));
    }

    /// <summary>Buys a full tank once the stored drift coins, if any, are on the backend.</summary>
    public void BuyFullTank()
    {
        LoadingManager.Instance?.ShowSmallLoading();
        if (Profile("buy gas") is { } profile)
            AfterDriftCoins(profile, LoadingManager.Instance is { } l ? l.HideSmallLoading : null, SendFullTank);
    }

    /// <summary>The kick's backend call, with the full loading indicator already up.</summary>
    public void SendKick() =>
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

    /// <summary>The clothing's backend call, with the full loading indicator already up.</summary>
    public void SendClothes(ProductItem? item)
    {
        var profile = PlayFabManager.Instance;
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
            ProductsShopManager.Instance?.buy(item);
            profile.UpdateUserData(_ =>
            {
                SoundManager.instance?.PlayBuySound();
                LoadingManager.Instance?.HideLoading();
                ShowBalance();
            });
        });
    }

    /// <summary>The gas's backend call, with the small loading indicator already up.</summary>
    public void SendFullTank() =>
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
            MultiplayerBridge.Instance?.LocalPlayer?.SetCustomProperties(PlayerProperties.FuelKey(FullTank));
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
            _askToAddMoney();
        else if (error is not null)
            PopupNotificationManager.Instance?.Show(error.Message);
    }

    private static void ShowBalance()
    {
        if (PlayFabManager.Instance is { } profile)
            GameManager.Instance?.UpdateMainMoneyText(profile.PlayerMoney.ToString(CultureInfo.InvariantCulture));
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
