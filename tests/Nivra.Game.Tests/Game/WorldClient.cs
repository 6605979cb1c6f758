using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Game.Tests.Multiplayer;

namespace Nivra.Game.Tests.Game;

/// <summary>A headless game client with "MapScene" loaded: the city, the game manager, its HUD and cameras.</summary>
internal static class WorldClient
{
    public const string Car = "Chevrolet_Cruze_15";

    /// <param name="beforeWorld">Runs before the world loads (remote configuration defaults its parts read at start).</param>
    public static NetClient Start(LoopbackServices services, string nickName, Nivra.Services.Advertising.AdvertisingOptions? advertising = null,
        Action<NetClient>? beforeWorld = null)
    {
        var client = new NetClient(services, nickName, advertising);
        beforeWorld?.Invoke(client);
        client.In(() => client.Host.Runtime.Scenes.LoadScene(NivraGame.WorldScene));
        client.Host.Step(2);
        client.In(() => PlayFab.PlayFabManager.Instance!.SelectedCar = Car);
        return client;
    }

    public static GameManager Manager(this NetClient client) => client.In(() => GameManager.Instance!);

    /// <summary>A car-tagged body parked in this client's world (its colliders on a child, like a real car).</summary>
    public static void Park(this NetClient client, Vector3 position) => client.In(() =>
    {
        var car = new GameObject("ParkedCar") { Tag = "Car" };
        car.Transform.Position = position;
        var body = new GameObject("Body");
        body.Transform.SetParent(car.Transform, worldPositionStays: false);
        body.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4.4f);
    });
}
