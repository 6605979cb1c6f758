using Nivra.Backend.Client.Contracts;
using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// How catalog items become the client's records. The loads that call these come with the backend
// operations; the rules live here beside the rest of the profile's data.
public partial class PlayFabManager
{
    /// <summary>
    /// A clothes catalog item as a shop entry: locked until the shop finds it owned, removable when
    /// the item carries no custom data. Null (logged) for an item without a "GO" price.
    /// </summary>
    public static ProductItem? MakeProductItem(CatalogItem item)
    {
        if (!TryGoldPrice(item, out int price))
            return null;
        return new ProductItem
        {
            ProductId = item.ItemId,
            ProductName = item.DisplayName ?? "",
            ProductDescription = item.Description ?? "",
            ProductPrice = price,
            ProductClass = item.ItemClass ?? "",
            IsLocked = true,
            Removable = item.CustomData is null,
        };
    }

    /// <summary>
    /// A car catalog item as a garage entry. When a stored record names this car, the entry holds
    /// that very record object (edits through the entry are edits of the list); otherwise it keeps
    /// its fresh default record. Null (logged) for an item without a "GO" price.
    /// </summary>
    public CarItems? MakeCarItem(CatalogItem item)
    {
        if (!TryGoldPrice(item, out int price))
            return null;
        var entry = new CarItems
        {
            CarId = item.ItemId,
            CarPrice = price,
            IsBought = BughtCarList.Contains(item.ItemId),
        };
        if (carCustomztionJsonList.Count > 0 && carCustomztionJsonList.Find(r => r.CarName == item.ItemId) is { } stored)
            entry.carCustomztionJson = stored;
        return entry;
    }

    // An item without a price could otherwise be offered for nothing; the server would refuse the
    // purchase anyway, so it is left out of the shop.
    private static bool TryGoldPrice(CatalogItem item, out int price)
    {
        if (item.VirtualCurrencyPrices.TryGetValue(CurrencyCode, out uint gold))
        {
            price = (int)Math.Min(gold, int.MaxValue);
            return true;
        }
        Log.Warning(Channel, $"catalog item {item.ItemId} of \"{item.CatalogVersion}\" has no {CurrencyCode} price; left out");
        price = 0;
        return false;
    }
}
