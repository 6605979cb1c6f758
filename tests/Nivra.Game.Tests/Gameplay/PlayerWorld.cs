/*
 * Builds the surroundings a gameplay test needs on one network client: the managers, a clothes
 * catalog and a ground to stand on. Tests make one PlayerWorld per player over shared
 * LoopbackServices, spawn cars and characters in one world, and use Copy to find the same
 * networked object in another. Work on the scene goes through Client.In, so it runs for the right
 * client. Clients gathers the worlds' clients for the helpers that step them together.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Game.Tests.Multiplayer;
using Nivra.Multiplayer;
using Nivra.PlayFab;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Gameplay;

/// <summary>A game client with the world's hubs a player has (profile, game manager, clothes catalog) and flat ground.</summary>
internal sealed class PlayerWorld : IDisposable
{
    public static readonly ProductItem[] Clothes =
    [
        new() { ProductId = "1", ProductName = "Cap_1", ProductPrice = 300 },
        new() { ProductId = "5", ProductName = "Glasses_1", ProductPrice = 250 },
        new() { ProductId = "8", ProductName = "Mask_1", ProductPrice = 600 },
        new() { ProductId = "16", ProductName = "Serwal_4", ProductPrice = 0 },
        new() { ProductId = "20", ProductName = "T_shirt_5", ProductPrice = 0 },
    ];

    public PlayerWorld(LoopbackServices services, string nickName, IEnumerable<ProductItem>? catalog = null)
    {
        Client = new NetClient(services, nickName);
        Client.In(() =>
        {
            var hub = new GameObject("Managers");
            Profile = hub.AddComponent<PlayFabManager>();
            Game = hub.AddComponent<GameManager>();
            // Null means the default clothes; an empty sequence is kept and gives a world without
            // catalog items.
            Profile.ProductItems.AddRange(catalog ?? Clothes);
            var ground = new GameObject("Ground") { Tag = "Road" };
            // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height
            // characters are spawned at.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(400, 1, 400);
        });
    }

    public NetClient Client { get; }

    /// <summary>
    /// Set inside the constructor's Client.In callback, where the compiler can't see the
    /// assignment, hence the null-forgiving start value.
    /// </summary>
    public PlayFabManager Profile { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public MultiplayerBridge Bridge => Client.Bridge;

    public int Actor => Client.Actor;

    /// <summary>The local car, created with <paramref name="record"/> as the selected car's customization.</summary>
    public GameObject SpawnCar(string carId, CarCustomztionJson record, Vector3 position) => Client.In(() =>
    {
        // The selected car has to be in the profile before Instantiate, so that code running
        // during the spawn finds this record.
        Profile.currentSelectedCar = new CarItems { CarId = carId, carCustomztionJson = record };
        var car = Bridge.Instantiate("Cars/" + carId, position, Quaternion.Identity)!;
        Game.carPlayer = car;
        return car;
    });

    public GameObject SpawnCharacter(Vector3 position) => Client.In(() =>
    {
        var character = Bridge.Instantiate("Characters/TheKorlan_7", position, Quaternion.Identity)!;
        Game.player = character;
        return character;
    });

    public void Publish(PropertyTable keys) => Client.In(() => Bridge.LocalPlayer!.SetCustomProperties(keys));

    /// <summary>
    /// Looks up the original's view id in this world's client. Null means that the view isn't here
    /// (yet) or has no such component; for an object of this same client it finds the object
    /// itself. The original must carry a NetworkView.
    /// </summary>
    public T? Copy<T>(GameObject original) where T : class =>
        Client.View(original.GetComponent<NetworkView>()!.ViewId)?.GetComponent<T>();

    public GameObject? Copy(GameObject original) => Client.View(original.GetComponent<NetworkView>()!.ViewId)?.GameObject;

    public void Dispose() => Client.Dispose();

    public static NetClient[] Clients(params PlayerWorld[] worlds) => worlds.Select(w => w.Client).ToArray();
}
