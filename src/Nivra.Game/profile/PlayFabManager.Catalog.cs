using Nivra.Backend.Client.Contracts;
using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// The catalog loads and how catalog items become the client's records.
public partial class PlayFabManager
{
    /// <summary>The clothes catalog (once per run), then the car catalog; false when either fails.</summary>
    public void GetAllStoresItems(Action<bool> onGetCarList)
    {
        GetClothesStoreItems().ContinueWith(GetCarsStoreItems).Then(
            () => onGetCarList(true),
            reason =>
            {
                Log.Warning(Channel, $"catalog load failed: {reason}");
                onGetCarList(false);
            });
    }

    /// <summary>Loads "Clothes" into <see cref="ProductItems"/>, or completes at once when it is already filled.</summary>
    public Promise GetClothesStoreItems()
    {
        if (ProductItems.Count > 0)
        {
            Log.Info(Channel, "clothes catalog already loaded");
            return Promise.Completed();
        }
        return LoadCatalog(ClothesCatalog, items =>
        {
            foreach (var item in items)
                if (MakeProductItem(item) is { } product)
                    ProductItems.Add(product);
        });
    }

    /// <summary>Loads "TEST" onto the end of <see cref="NewCarsList"/> and re-points <see cref="currentSelectedCar"/>.</summary>
    public Promise GetCarsStoreItems() => LoadCatalog(CarsCatalog, items =>
    {
        foreach (var item in items)
            if (MakeCarItem(item) is { } car)
                NewCarsList.Add(car);
        currentSelectedCar = NewCarsList.Find(car => car.CarId == SelectedCar);
    });

    private Promise LoadCatalog(string version, Action<IReadOnlyList<CatalogItem>> take)
    {
        var promise = new Promise();
        Send($"catalog \"{version}\"", (b, ct) => b.GetCatalogItemsAsync(version, ct), (ok, items, error) =>
        {
            if (!ok)
                promise.Fail(error!.Report);
            else if (items!.Count == 0)
                promise.Fail($"catalog \"{version}\" lists no item");
            else
            {
                take(items);
                Log.Info(Channel, $"catalog \"{version}\": {items.Count} items");
                promise.Complete();
            }
        });
        return promise;
    }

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
