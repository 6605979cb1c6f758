/*
 * Sets up the garage, the clothes shop and the world HUD over a freshly built city, without a
 * login. Garage and shop share one builder, which fills a local profile, builds the stores and
 * leaves an Opener component behind. The Opener waits for its second update and then opens one of
 * the two, reaching the same profile through PlayFabManager.Instance. The HUD scene takes another
 * path: it creates a game manager, cameras and HUD, and opens the car list straight away.
 */
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Scenes;
using Nivra.Engine.UI.ColorPicking;
using Nivra.PlayFab;
using Nivra.Store;

namespace Nivra.Content;

/// <summary>
/// The garage ("garage") and the clothes shop ("shop") opened on their own, with no services: a
/// profile holding the catalog's cars or clothes (prices for show), for looking at them.
/// </summary>
public static class StoreScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register("garage", scene => Build(scene, garage: true));
        scenes.Register("shop", scene => Build(scene, garage: false));
        scenes.Register("world-hud", BuildHud);
    }

    /// <summary>The world's HUD over the city with the car list menu open, as after a spawn.</summary>
    private static void BuildHud(Scene scene)
    {
        if (PhysicsSystem.Find(Runtime.Require) is null)
            Runtime.Require.AddSystem(new PhysicsSystem());
        var city = CityBuilder.Build(scene);
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.Spwon = city.Spwon;
        // The cameras come before the lines below that place PlayerCamera, which is used there
        // without a null check.
        WorldCameras.Build(manager);
        var hud = WorldHudView.Build(manager);
        manager.PlayerCamera!.Transform.Position = city.Spwon.Transform.Position + new System.Numerics.Vector3(0f, 3f, 8f);
        manager.PlayerCamera.Transform.LookAt(city.Spwon.Transform.Position);
        StoreBuilder.Build(city);
        hud.GameObject.SetActive(true);
        manager.MainGameUI?.SetActive(true);
        // The search includes inactive objects, since a closed menu may be switched off; when none
        // is found, nothing opens.
        GameObject.FindObjectOfType<CarModMenu>(includeInactive: true)?.OpenCarsModMenu();
    }

    private static void Build(Scene scene, bool garage)
    {
        if (PhysicsSystem.Find(Runtime.Require) is null)
            Runtime.Require.AddSystem(new PhysicsSystem());
        var city = CityBuilder.Build(scene);
        CarWheels.Install();
        var profile = new GameObject("PlayFabManager").AddComponent<PlayFabManager>();
        // Price and ownership come from the list's length before each car is added: the first
        // costs 0 and is bought, the second costs 6000, the third 12000, and these stay unbought.
        foreach (var id in CarModels.Ids)
            profile.NewCarsList.Add(new CarItems { CarId = id, CarPrice = profile.NewCarsList.Count * 6000, IsBought = profile.NewCarsList.Count == 0 });
        profile.SelectedCar = CarModels.StarterCar;
        // This takes the first car in the list while SelectedCar takes the starter car, so both
        // name the same car only while the starter comes first in CarModels.Ids.
        profile.currentSelectedCar = profile.NewCarsList[0];
        foreach (var piece in ClothingCatalog.Pieces)
        {
            // Prices rise by 150 from 300 (300, 450, 600), and each piece starts locked.
            profile.ProductItems.Add(new ProductItem
            {
                ProductId = piece.ProductId, ProductName = piece.ProductName, ProductClass = piece.ProductClass,
                ProductPrice = 300 + 150 * profile.ProductItems.Count, IsLocked = true, Removable = true,
            });
        }
        var (garageManager, shop) = StoreBuilder.Build(city);
        // A null trigger is what tells the Opener to show the shop.
        new GameObject("Opener").AddComponent<Opener>().Setup(garage ? city.GarageEntrance.GetComponent<GarageTrigger>() : null, shop);
    }

    /// <summary>Opens the garage (with its paint window) or the shop on the first frame.</summary>
    private sealed class Opener : Component
    {
        private GarageTrigger? _garage;
        private ProductsShopManager? _shop;
        private int _frames;

        public void Setup(GarageTrigger? garage, ProductsShopManager shop)
        {
            _garage = garage;
            _shop = shop;
        }

        protected override void Update()
        {
            // The old count is compared, so the first update sees 0 and returns, the second sees 1
            // and goes on, and later ones return again.
            if (_frames++ != 1)
                return;
            if (_garage is not null)
            {
                // Additive loading keeps the city and the profile in place, and it is requested
                // before the garage is opened.
                Runtime.Require.Scenes.LoadScene(GarageManager.GarageScene, LoadSceneMode.Additive);
                _garage.OpenGarage();
                GarageManager.Instance?.CustomColorWindow?.SetActive(true);
                return;
            }
            // Products are matched by exact name, and First throws if the catalog lacks one, so a
            // renamed piece must be renamed here too.
            foreach (var name in new[] { "T_shirt_5", "Serwal_4", "Shoes_4" })
                _shop!.EquipeCloth(PlayFabManager.Instance!.ProductItems.First(p => p.ProductName == name));
            _shop!.OpenClothesStore();
            _shop.GetCataguryItems("Head1");
            var hat = PlayFabManager.Instance!.ProductItems.First(p => p.ProductName == "Hat_3");
            // The hat is still locked in this profile, so the shop shows a piece being tried on
            // before it is bought.
            _shop.TestLockedCloth(hat);
        }
    }
}
