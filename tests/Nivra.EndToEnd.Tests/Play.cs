using Nivra.Backend.Client.Contracts;
using Nivra.Engine;
using Nivra.Main;
using Nivra.Multiplayer;
using Nivra.PlayFab;

namespace Nivra.EndToEnd.Tests;

/// <summary>What the tests read from a client's world, and the bots' way into it.</summary>
internal static class Play
{
    /// <summary>
    /// Bots take the clients through sign-in and the main menu into one room, one after the other,
    /// and are taken out once their player stands beside his car: from there the test plays.
    /// </summary>
    public static async Task IntoOneRoomAsync(params GameClient[] clients)
    {
        foreach (var client in clients)
        {
            client.StartBot(seconds: 120);
            await Clients.UntilAsync($"{client.Name} has spawned", () => Spawned(client), clients);
            StopBot(client);
        }
        string room = clients[0].Bridge.CurrentRoom!.Name;
        Assert.All(clients, c => Assert.Equal(room, c.Bridge.CurrentRoom!.Name));
    }

    /// <summary>Takes the bot out of the client, leaving its world as it is, so the test plays on.</summary>
    public static void StopBot(GameClient client) => client.In(() =>
    {
        var bot = client.Bot!;
        GameManager.Instance?.player?.GetComponent<Engine.Characters.ThirdPersonCharacter>()?.Move(System.Numerics.Vector3.Zero);
        bot.StopAllCoroutines();
        GameObject.Destroy(bot.GameObject);
    });

    public static bool Spawned(GameClient client) =>
        client.In(() => GameManager.Instance?.carPlayer is not null && MultiplayerBridge.Instance!.InRoom);

    /// <summary>The main menu's play button can be pressed.</summary>
    public static bool CanPlay(GameClient client) => client.In(() =>
        GameObject.FindObjectOfType<MainMenu>() is { RendomServerBtn.IsActiveAndEnabled: true, RendomServerBtn.Interactable: true });

    public static int OwnCars(GameClient client) => client.In(() =>
        GameObject.FindObjectsOfType<Vehicles.CarController>().Count(c => c.GetComponent<NetworkView>() is { IsMine: true }));

    public static T[] Remote<T>(GameClient client) where T : Component => client.In(() =>
        GameObject.FindObjectsOfType<T>().Where(c => c.GetComponent<NetworkView>() is { IsMine: false }).ToArray());

    /// <summary>Banks <paramref name="coins"/> for the client as its drift coins are banked (the backend must allow that many).</summary>
    public static async Task BankCoinsAsync(GameClient client, int coins, params GameClient[] stepped)
    {
        bool? banked = null;
        client.In(() =>
        {
            Settings.SetInt(PlayFabManager.DriftMoneyKey, coins);
            PlayFabManager.Instance!.AddDriftMoney(ok => banked = ok);
        });
        await Clients.UntilAsync($"{client.Name}'s coins are banked", () => banked is not null, stepped);
        Assert.True(banked);
    }

    /// <summary>The client's balance as the backend holds it.</summary>
    public static async Task<int> BalanceOnBackendAsync(GameClient client)
    {
        var (backend, id) = client.In(() => (GameServices.Current.Backend, GameServices.Current.Backend.PlayerId!));
        var info = await backend.GetPlayerInfoAsync(id, new InfoRequest { Currency = true });
        return info.VirtualCurrency![PlayFabManager.CurrencyCode];
    }
}
