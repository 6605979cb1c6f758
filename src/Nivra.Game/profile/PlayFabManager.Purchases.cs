using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// Purchases in "GO". After a sale the coin mirror is the balance the backend answered plus the coins
// not yet synced, never the old mirror minus a price, so it cannot drift from the real balance.
public partial class PlayFabManager
{
    public const string OtherCatalog = "Other";
    public const string GasItem = "Gas";
    public const string KickItem = "Kick";
    public const int GasPrice = 100;
    public const int KickPrice = 15000;

    /// <summary>
    /// Buys a piece of clothing at its price. On success the mirror already holds the new balance
    /// (callers do not lower it again). A short balance opens the not-enough-money dialog.
    /// </summary>
    public void BuyProduct(ProductItem productItem, Action<bool> onBuyItem) =>
        Purchase(productItem.ProductId, productItem.ProductPrice, null, (ok, error) =>
        {
            if (ok)
                Log.Info(Channel, $"bought clothing {productItem.ProductId}");
            else
            {
                LoadingManager.Instance?.HideLoading();
                if (error!.Code == BackendErrorCodes.InsufficientFunds)
                    ShowNotEnoughMoney();
                else
                    Notify(PlayerText(error));
            }
            onBuyItem(ok);
        });

    /// <summary>Buys a car of "TEST" at its price.</summary>
    public void BuyCar(CarItems carItem, Action<bool, BackendException?> onPurchaseDone) =>
        Purchase(carItem.CarId, carItem.CarPrice, CarsCatalog, (ok, error) =>
        {
            // The spawn checks ownership against this list: the car is his from now, not from the next profile refresh.
            if (ok && !BughtCarList.Contains(carItem.CarId))
                BughtCarList.Add(carItem.CarId);
            onPurchaseDone(ok, error);
        });

    /// <summary>Buys a tank refill ("Gas" of "Other", 100).</summary>
    public void PurchaseGas(Action<bool, BackendException?> onPurchaseDone) =>
        Purchase(GasItem, GasPrice, OtherCatalog, LoggingFailure(onPurchaseDone));

    private void Purchase(string itemId, int price, string? catalog, Action<bool, BackendException?> answer) =>
        Send($"purchase of {itemId}", (b, ct) => b.PurchaseItemAsync(itemId, CurrencyCode, price, catalog, ct), (ok, sale, error) =>
        {
            if (ok)
                TakeBalance(sale!);
            answer(ok, ok ? null : error);
        });

    private void TakeBalance(PurchaseResponse sale)
    {
        if (sale.Currency == CurrencyCode)
            PlayerMoney = MirrorOf(sale.Balance);
    }

    private static Action<bool, BackendException?> LoggingFailure(Action<bool, BackendException?> answer) => (ok, error) =>
    {
        if (!ok)
            Log.Warning(Channel, $"purchase refused: {error!.Message}");
        answer(ok, error);
    };
}
