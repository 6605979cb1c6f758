using Nivra.Engine;
using Nivra.Engine.Logging;

namespace Nivra.PlayFab;

// Reading the combined player info into the client's lists. Runs on the main thread right after
// a login has stored the payload in info.
public partial class PlayFabManager
{
    public const string CurrencyCode = "GO";
    public const string ClothesCatalog = "Clothes";
    public const string CarsCatalog = "TEST";
    public const string EquipedProductsKey = "equipedProducts";
    public const string SelectedCarKey = "selected car";
    public const string CustomCarKey = "custom_car";
    public const string DefaultCar = "Chevrolet_Cruze_15";

    /// <summary>The pieces every player owns, appended at every decoding whatever the inventory says.</summary>
    private static readonly (string Id, string Name, string Class)[] DefaultClothes =
    [
        ("16", "Serwal_4", "Bottom"),
        ("17", "Shoes_4", "Feet"),
        ("20", "T_shirt_5", "Top"),
    ];

    /// <summary>The "GO" balance of the last payload; 0 when there is none.</summary>
    public int GetPlayerGold()
    {
        if (info?.VirtualCurrency is { } balances && balances.TryGetValue(CurrencyCode, out int gold))
            return gold;
        return 0;
    }

    /// <summary>Decodes <see cref="info"/>: owned clothes, owned cars, worn clothes, selected car, customizations.</summary>
    public void GetPlayerData()
    {
        if (info is null)
        {
            Log.Warning(Channel, "no player info to decode");
            return;
        }
        var game = GameManager.Instance;
        if (game is null)
            Log.Error(Channel, "no game manager: the clothes lists are not filled");

        var inventory = info.Inventory ?? [];
        if (game is not null)
        {
            foreach (var item in inventory)
            {
                if (item.CatalogVersion == ClothesCatalog)
                    game.boughtProductsItems.Add(new ProductItem
                    {
                        ProductId = item.ItemId,
                        ProductName = item.DisplayName ?? "",
                        ProductClass = item.ItemClass ?? "",
                    });
            }
            foreach (var (id, name, itemClass) in DefaultClothes)
                game.boughtProductsItems.Add(new ProductItem { ProductId = id, ProductName = name, ProductClass = itemClass });
        }

        BughtCarList.Clear();
        foreach (var item in inventory)
        {
            if (item.CatalogVersion == CarsCatalog)
                BughtCarList.Add(item.ItemId);
        }

        var data = info.UserData;
        if (game is not null && data is not null && data.TryGetValue(EquipedProductsKey, out var worn))
        {
            game.equipedProductsItems.Clear();
            foreach (var id in worn.Value.Split(','))
            {
                var owned = game.boughtProductsItems.Find(p => p.ProductId == id);
                if (owned is not null)
                    game.equipedProductsItems.Add(owned);
            }
        }

        SelectedCar = data is not null && data.TryGetValue(SelectedCarKey, out var selected) ? selected.Value : DefaultCar;

        if (data is not null && data.TryGetValue(CustomCarKey, out var custom))
        {
            try
            {
                carCustomztionJsonList = CustomCarJson.Read(custom.Value);
            }
            catch (FormatException ex)
            {
                // Keep what we have; the stored value stays untouched on the server for a later fix.
                Log.Error(Channel, $"stored \"{CustomCarKey}\" of player {PlayfabID} is not a list of car records, keeping {carCustomztionJsonList.Count} records: {ex.Message}");
            }
        }
    }

    /// <summary>Reads a non-empty colour string; see <see cref="StringColor.StringToColor"/> for the empty rule.</summary>
    public Color StringToColor(string color) => StringColor.ParseParts(color);

    /// <summary>The stored front suspension distance of the car whose object is <paramref name="car"/>; 0 when none.</summary>
    public float GetCarFrontSuspensionsDistances(GameObject car) => FindRecord(car)?.FrontSuspensionsDistances ?? 0f;

    /// <summary>The stored rear suspension distance of the car whose object is <paramref name="car"/>; 0 when none.</summary>
    public float GetCarRearSuspensionsDistances(GameObject car) => FindRecord(car)?.RearSuspensionsDistances ?? 0f;

    private CarCustomztionJson? FindRecord(GameObject car) =>
        carCustomztionJsonList?.Find(record => record.CarName == car.Name);
}
