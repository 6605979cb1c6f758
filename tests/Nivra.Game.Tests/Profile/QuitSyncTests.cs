/*
 * Checks how QuitSync handles Application.Quit with drift coins waiting, with the backend gone,
 * and with nothing to send. Each test signs in, adds the component, steps one frame so it is
 * running, and then quits. IsQuitRequested tells whether the quit was held back or let through,
 * and the settings store shows whether coins are still waiting.
 */
using Nivra.Backend.Client;
using Nivra.Engine;
using Nivra.Engine.Storage;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>A quit sends the drift coins first, says so meanwhile, and never keeps the player when the backend is away.</summary>
public sealed class QuitSyncTests
{
    [Fact]
    public async Task Quit_WithDriftCoinsWaiting_SendsThemFirst_ShowingTheNotice()
    {
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await DriftCoinSyncTests.SignInAsGuestAsync(world);
        var sync = new GameObject("Managers").AddComponent<QuitSync>();
        world.Host.Step();
        Store(world).SetInt(PlayFabManager.DriftMoneyKey, 40);

        Application.Quit();

        // Checked before another frame runs: the quit is held back and the notice is up while the
        // coins are on their way.
        Assert.False(Application.IsQuitRequested);
        Assert.True(sync.notice!.ActiveSelf);
        Assert.True(await world.Until(() => Application.IsQuitRequested));
        Assert.False(Store(world).HasKey(PlayFabManager.DriftMoneyKey));
        // A separate client logs in with the same device id, so the 40 coins are read from the
        // backend's account and not from the game's own mirror.
        using var check = new BackendClient(backend.BaseAddress);
        await check.LoginWithDeviceAsync(Store(world).DeviceId);
        Assert.Equal(40, (await check.GetPlayerInfoAsync(world.Profile.PlayfabID)).VirtualCurrency!["GO"]);
    }

    [Fact]
    public async Task Quit_WithTheBackendGone_GoesOn_AndKeepsTheCoinsForTheNextStart()
    {
        // Held without await using because the backend is shut down in the middle of the test,
        // after the sign-in that needs it.
        var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await DriftCoinSyncTests.SignInAsGuestAsync(world);
        new GameObject("Managers").AddComponent<QuitSync>();
        world.Host.Step();
        Store(world).SetInt(PlayFabManager.DriftMoneyKey, 40);
        await backend.DisposeAsync();

        Application.Quit();

        Assert.True(await world.Until(() => Application.IsQuitRequested));
        // The key must survive the failed send, or the player would lose the 40 coins.
        Assert.Equal(40, Store(world).GetInt(PlayFabManager.DriftMoneyKey));
    }

    [Fact]
    public async Task Quit_WithNothingToSend_QuitsAtOnce()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await DriftCoinSyncTests.SignInAsGuestAsync(world);
        var sync = new GameObject("Managers").AddComponent<QuitSync>();
        world.Host.Step();

        Application.Quit();

        // No frame is stepped after Quit, so the request has to go through within the call itself.
        Assert.True(Application.IsQuitRequested);
        Assert.False(sync.notice!.ActiveSelf);
    }

    private static StoredSettings Store(ProfileWorld world) => world.Host.Runtime.GetSystem<SettingsSystem>()!.Store;
}
