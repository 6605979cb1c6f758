/*
 * Feeds hand-built player info to the facade, without a backend, and checks what the decoder, the
 * catalog entry makers and the small readers make of it. Most tests build a small world, assign
 * info, call GetPlayerData and then read clothes from the game manager and cars from the facade.
 * The order matters in the car catalog tests, because MakeCarItem consults the lists that
 * GetPlayerData has filled. The helpers at the end tell clothes from cars by the catalog version,
 * "Clothes" or "TEST".
 */
using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

public sealed class PlayerDataDecodingTests
{
    /// <summary>
    /// One record for the default car with the values a fresh record has, such as -1 for WheelType.
    /// </summary>
    private const string NewAccountCars =
        "[{\"CarColorString\":\"\",\"CarName\":\"Chevrolet_Cruze_15\",\"WheelType\":-1,\"RearSuspensionsDistances\":0.0,\"FrontSuspensionsDistances\":0.0}]";

    [Fact]
    public void GetPlayerData_NewPlayerAfterSetup_DefaultsEverywhere()
    {
        using var world = new ProfileWorld();
        world.Profile.info = Info(data: new()
        {
            ["equipedProducts"] = "16,17,20",
            ["selected car"] = "Chevrolet_Cruze_15",
            ["custom_car"] = NewAccountCars,
        });

        world.Profile.GetPlayerData();

        // The inventory is empty here, so the decoder itself adds these three default pieces to
        // the bought list.
        Assert.Equal(["16", "17", "20"], world.Game.boughtProductsItems.Select(p => p.ProductId));
        Assert.Equal(["Serwal_4", "Shoes_4", "T_shirt_5"], world.Game.boughtProductsItems.Select(p => p.ProductName));
        Assert.Equal(["Bottom", "Feet", "Top"], world.Game.boughtProductsItems.Select(p => p.ProductClass));
        Assert.Equal(["16", "17", "20"], world.Game.equipedProductsItems.Select(p => p.ProductId));
        // The worn list refers to the objects of the bought list, so a change made through one is
        // seen through the other.
        Assert.Same(world.Game.boughtProductsItems[0], world.Game.equipedProductsItems[0]);
        Assert.Equal("Chevrolet_Cruze_15", world.Profile.SelectedCar);
        var record = Assert.Single(world.Profile.carCustomztionJsonList);
        Assert.Equal("Chevrolet_Cruze_15", record.CarName);
        Assert.Equal(-1, record.WheelType);
        // Selecting the default car does not make it a bought one; that list is filled from the
        // inventory.
        Assert.Empty(world.Profile.BughtCarList);
    }

    [Fact]
    public void GetPlayerData_InventoryHoldsDefaultPiece_OwnedTwiceAndWornListTakesTheFirst()
    {
        using var world = new ProfileWorld();
        // Only the "TEST" item may reach the car list and only the "Clothes" items the bought
        // clothes; the gas must end up in neither.
        world.Profile.info = Info(
            inventory: [Clothes("16", "Serwal_4", "Bottom"), Clothes("31", "Cap_2", "Head1"), Item("Chevrolet_Cruze_15", "TEST"), Item("Gas", "Other")],
            data: new() { ["equipedProducts"] = "16" });

        world.Profile.GetPlayerData();

        // Inventory pieces come first and the three defaults follow with no check for duplicates,
        // so 16 stands at index 0 and again at index 2.
        Assert.Equal(["16", "31", "16", "17", "20"], world.Game.boughtProductsItems.Select(p => p.ProductId));
        // The worn lookup stops at the first match, which is the inventory's 16 and not the
        // default one behind it.
        Assert.Same(world.Game.boughtProductsItems[0], Assert.Single(world.Game.equipedProductsItems));
        Assert.Equal(["Chevrolet_Cruze_15"], world.Profile.BughtCarList);
    }

    /// <summary>
    /// Stored ids are split at commas and matched exactly, in the stored order. "16,99" drops the
    /// unowned 99, "16,16" gives the same piece twice, and "20, 17" loses the second id because the
    /// space stays part of it.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("16,99", new[] { "16" })]
    [InlineData("16,16", new[] { "16", "16" })]
    [InlineData("20, 17", new[] { "20" })]
    [InlineData("20,17,16", new[] { "20", "17", "16" })]
    public void GetPlayerData_WornIds_KeepOwnedMatchesInOrder(string worn, string[] expected)
    {
        using var world = new ProfileWorld();
        // Must be gone afterwards: when the key is present, the worn list is replaced, not
        // extended.
        world.Game.equipedProductsItems.Add(new ProductItem { ProductId = "stale" });
        world.Profile.info = Info(data: new() { ["equipedProducts"] = worn });

        world.Profile.GetPlayerData();

        Assert.Equal(expected, world.Game.equipedProductsItems.Select(p => p.ProductId));
    }

    [Fact]
    public void GetPlayerData_KeysMissing_KeepsListsAndFallsBackToDefaultCar()
    {
        using var world = new ProfileWorld();
        var worn = new ProductItem { ProductId = "kept" };
        var record = new CarCustomztionJson { CarName = "Old_Car" };
        world.Game.equipedProductsItems.Add(worn);
        world.Profile.carCustomztionJsonList.Add(record);
        world.Profile.BughtCarList.Add("stale");
        // The dictionary exists but is empty, so this covers missing keys, not missing user data.
        world.Profile.info = Info(data: new());

        world.Profile.GetPlayerData();

        // A missing key leaves the worn list and the car records as they were. The bought cars
        // come from the inventory instead and are rebuilt, so "stale" disappears.
        Assert.Same(worn, Assert.Single(world.Game.equipedProductsItems));
        Assert.Same(record, Assert.Single(world.Profile.carCustomztionJsonList));
        Assert.Equal("Chevrolet_Cruze_15", world.Profile.SelectedCar);
        Assert.Empty(world.Profile.BughtCarList);
    }

    [Fact]
    public void GetPlayerData_SelectedCarAbsent_DefaultEvenWhenRecordsNameOtherCars()
    {
        using var world = new ProfileWorld();
        // The only record names another car, yet the selection must not be taken from it.
        world.Profile.info = Info(data: new() { ["custom_car"] = "[{\"CarName\":\"Other_Car\",\"WheelType\":1}]" });

        world.Profile.GetPlayerData();

        Assert.Equal("Chevrolet_Cruze_15", world.Profile.SelectedCar);
        Assert.Equal("Other_Car", Assert.Single(world.Profile.carCustomztionJsonList).CarName);
    }

    /// <summary>
    /// The cases are an object where an array is expected, text where a number is expected, and
    /// text that is not JSON. In each the old list survives whole, and the selected car is still
    /// read.
    /// </summary>
    [Theory]
    [InlineData("{\"CarName\":\"A\"}")]
    [InlineData("[{\"WheelType\":\"x\"}]")]
    [InlineData("garbage")]
    public void GetPlayerData_StoredCarsUnreadable_KeepsTheListItHad(string stored)
    {
        using var world = new ProfileWorld();
        var record = new CarCustomztionJson { CarName = "Kept" };
        world.Profile.carCustomztionJsonList.Add(record);
        world.Profile.info = Info(data: new() { ["custom_car"] = stored, ["selected car"] = "Kept" });

        world.Profile.GetPlayerData();

        Assert.Same(record, Assert.Single(world.Profile.carCustomztionJsonList));
        Assert.Equal("Kept", world.Profile.SelectedCar);
    }

    [Fact]
    public void CarCatalog_StoredEmptyArray_NoEntryGetsAStoredRecord()
    {
        using var world = new ProfileWorld();
        // An empty array is valid, so unlike unreadable text it replaces the list, and this record
        // is gone before MakeCarItem looks for it.
        world.Profile.carCustomztionJsonList.Add(new CarCustomztionJson { CarName = "Chevrolet_Cruze_15" });
        world.Profile.info = Info(data: new() { ["custom_car"] = "[]" });
        world.Profile.GetPlayerData();

        var entry = world.Profile.MakeCarItem(CarCatalogItem("Chevrolet_Cruze_15", 0));

        Assert.Empty(world.Profile.carCustomztionJsonList);
        // A price of 0 still gives an entry, and the entry has a record object even though none
        // was stored.
        Assert.NotNull(entry);
        Assert.Equal("", entry.carCustomztionJson.CarName);
        Assert.Equal(-1, entry.carCustomztionJson.WheelType);
    }

    [Fact]
    public void CarCatalog_OwnedAndStoredCar_SharesTheRecordObjectAndIsBought()
    {
        using var world = new ProfileWorld();
        // The matching record is second, so the entry must find it by car name and not by
        // position.
        world.Profile.info = Info(
            inventory: [Item("Chevrolet_Cruze_15", "TEST")],
            data: new() { ["custom_car"] = "[{\"CarName\":\"Other\"},{\"CarName\":\"Chevrolet_Cruze_15\",\"WheelType\":2}]" });
        world.Profile.GetPlayerData();

        var cruze = world.Profile.MakeCarItem(CarCatalogItem("Chevrolet_Cruze_15", 0))!;
        var other = world.Profile.MakeCarItem(CarCatalogItem("Lada", 5000))!;

        Assert.True(cruze.IsBought);
        Assert.Same(world.Profile.carCustomztionJsonList[1], cruze.carCustomztionJson);
        // Entry and list share one object, so an edit through the entry is already in the list
        // that gets saved.
        cruze.carCustomztionJson.WheelType = 4;
        Assert.Equal(4, world.Profile.carCustomztionJsonList[1].WheelType);
        Assert.False(other.IsBought);
        Assert.Equal(5000, other.CarPrice);
        // A car without a stored record gets one outside the list, so edits to it do not reach the
        // list by themselves.
        Assert.DoesNotContain(other.carCustomztionJson, world.Profile.carCustomztionJsonList);
        // An item with no prices yields null, which callers have to skip; the price of 0 above did
        // not.
        Assert.Null(world.Profile.MakeCarItem(new CatalogItem { ItemId = "NoPrice", CatalogVersion = "TEST" }));
    }

    /// <summary>
    /// An item without custom data is removable, and one carrying the fixed flag is not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("{\"fixed\":true}", false)]
    public void ClothesCatalog_CustomData_DecidesRemovableAndEveryPieceStartsLocked(string? customData, bool removable)
    {
        var item = new CatalogItem
        {
            ItemId = "31", CatalogVersion = "Clothes", DisplayName = "Cap_2", Description = "a cap", ItemClass = "Head1",
            CustomData = customData, VirtualCurrencyPrices = new() { ["GO"] = 300 },
        };

        // The method is static and sees no inventory, so it cannot know what the player owns; each
        // piece therefore starts locked.
        var product = PlayFabManager.MakeProductItem(item)!;

        Assert.Equal(("31", "Cap_2", "a cap", 300, "Head1"), (product.ProductId, product.ProductName, product.ProductDescription, product.ProductPrice, product.ProductClass));
        Assert.True(product.IsLocked);
        Assert.Equal(removable, product.Removable);
    }

    [Fact]
    public void Readers_GoldColourAndSuspensions_ReadTheProfile()
    {
        using var world = new ProfileWorld();
        // Gold reads 0 both with no info at all and with info that lacks the "GO" currency, so
        // callers need no check of their own.
        Assert.Equal(0, world.Profile.GetPlayerGold());
        world.Profile.info = new PlayerInfo { VirtualCurrency = new() { ["XX"] = 5 } };
        Assert.Equal(0, world.Profile.GetPlayerGold());
        world.Profile.info = new PlayerInfo { VirtualCurrency = new() { ["GO"] = 1250 } };
        Assert.Equal(1250, world.Profile.GetPlayerGold());

        Assert.Equal(new Color(1, 0, 0, 1), world.Profile.StringToColor("1,0,0,1"));

        // Records are found by the game object's name, with case respected: "Lada" gives 0.3 and
        // 0.35, while "lada" matches nothing and gives 0. The two values differ so that a swap of
        // front and rear would show.
        world.Profile.carCustomztionJsonList.Add(new CarCustomztionJson { CarName = "Lada", FrontSuspensionsDistances = 0.3f, RearSuspensionsDistances = 0.35f });
        var lada = new GameObject("Lada");
        Assert.Equal(0.3f, world.Profile.GetCarFrontSuspensionsDistances(lada));
        Assert.Equal(0.35f, world.Profile.GetCarRearSuspensionsDistances(lada));
        Assert.Equal(0f, world.Profile.GetCarFrontSuspensionsDistances(new GameObject("lada")));
    }

    /// <summary>
    /// Without data UserData stays null, which is not the same as the empty dictionary one test
    /// passes. The inventory is never null.
    /// </summary>
    private static PlayerInfo Info(List<ItemInstance>? inventory = null, Dictionary<string, string>? data = null) => new()
    {
        Inventory = inventory ?? [],
        UserData = data?.ToDictionary(pair => pair.Key, pair => new UserDataRecord { Value = pair.Value }),
        VirtualCurrency = new() { ["GO"] = 0 },
    };

    private static ItemInstance Clothes(string id, string name, string itemClass) =>
        new() { ItemId = id, DisplayName = name, ItemClass = itemClass, CatalogVersion = "Clothes" };

    private static ItemInstance Item(string id, string catalog) => new() { ItemId = id, CatalogVersion = catalog };

    /// <summary>
    /// Priced in "GO", the same currency that GetPlayerGold reads.
    /// </summary>
    private static CatalogItem CarCatalogItem(string id, uint price) =>
        new() { ItemId = id, CatalogVersion = "TEST", VirtualCurrencyPrices = new() { ["GO"] = price } };

    /// <summary>A headless world with the game manager and the profile facade, as "MapScene" holds them.</summary>
    private sealed class ProfileWorld : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the host exists before the
        /// first game object is made.
        /// </summary>
        private readonly HeadlessHost _host = new();

        /// <summary>
        /// Within the enclosing test class this nested type hides the namespace's ProfileWorld,
        /// which needs a backend.
        /// </summary>
        public ProfileWorld()
        {
            var hub = new GameObject("GameManager");
            Game = hub.AddComponent<GameManager>();
            Profile = hub.AddComponent<PlayFabManager>();
        }

        public GameManager Game { get; }

        public PlayFabManager Profile { get; }

        public void Dispose() => _host.Dispose();
    }
}
