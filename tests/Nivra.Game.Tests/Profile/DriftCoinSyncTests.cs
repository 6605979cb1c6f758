/*
 * Tests how locally earned drift coins reach the player's balance on the backend when a sync is
 * cut off, overlaps with another or is refused. Coins are put straight into the settings store,
 * AddDriftMoney sends them, and the answer is taken only while the world runs. The tests therefore
 * step the world to finish a sync, or leave it still to imitate a crash. Results are read from the
 * local profile, and in the crash test also from the backend.
 */
using Nivra.Backend.Client;
using Nivra.Engine.Storage;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>The drift-coin sync: credited exactly once, nothing lost, against a real backend.</summary>
public sealed class DriftCoinSyncTests
{
    [Fact]
    public async Task SyncCutOffAfterTheBackendCredited_IsResentWithTheSameKey_AndCountedOnce()
    {
        // A high cap, so that the credit isn't refused for its rate.
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        // Kept outside the block because the second world must open the same profile.
        string folder;
        string player;
        using (var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld())
        {
            folder = world.ProfileFolder;
            await SignInAsGuestAsync(world);
            player = world.Profile.PlayfabID;
            Store(world).SetInt(PlayFabManager.DriftMoneyKey, 120);
            world.Profile.AddDriftMoney(_ => Assert.Fail("the crashed run must not hear the answer"));
            // The backend credits it; the game "crashes" before its main thread takes the answer.
            using var observer = new BackendClient(backend.BaseAddress);
            // The same device id signs in to the same account, so the observer sees the balance
            // the game would.
            await observer.LoginWithDeviceAsync(Store(world).DeviceId);
            // Polls without stepping the world, so the credit arrives on the backend while the
            // game never takes the answer.
            Assert.True(await WaitAsync(async () => (await observer.GetPlayerInfoAsync(player)).VirtualCurrency!["GO"] == 120));
        }

        // The same folder brings back the device id, the coins and the unconfirmed credit, as a
        // restart would.
        using var again = ProfileWorld.Create(backend.BaseAddress, folder).LoadWorld();
        await SignInAsGuestAsync(again, returning: true);
        Assert.Equal(120 + 120, again.Profile.PlayerMoney); // the mirror counts the unconfirmed coins until the resend answers
        bool? synced = null;
        again.Profile.AddDriftMoney(ok => synced = ok);
        Assert.True(await again.Until(() => synced is not null));

        Assert.True(synced);
        Assert.False(again.Profile.HasLocalMoney());
        Assert.Equal(120, again.Profile.PlayerMoney);
        using var check = new BackendClient(backend.BaseAddress);
        await check.LoginWithDeviceAsync(Store(again).DeviceId);
        // Read from the backend itself: a resend under a new key would have given 240.
        Assert.Equal(120, (await check.GetPlayerInfoAsync(player)).VirtualCurrency!["GO"]);
    }

    [Fact]
    public async Task CoinsEarnedDuringASync_StayForTheNext_AndASecondCallJoinsTheOneInFlight()
    {
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 1_000_000);
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await SignInAsGuestAsync(world);
        var store = Store(world);
        store.SetInt(PlayFabManager.DriftMoneyKey, 120);

        var answers = new List<bool>();
        world.Profile.AddDriftMoney(answers.Add);
        // The running sync carries 120, so 30 of these 150 must be left when it ends.
        store.SetInt(PlayFabManager.DriftMoneyKey, 150); // a drift ended while the credit was on its way
        world.Profile.AddDriftMoney(answers.Add);
        // Both calls are answered, though only one credit is sent; a second one would have taken
        // the 30 too.
        Assert.True(await world.Until(() => answers.Count == 2));

        Assert.Equal([true, true], answers);
        Assert.Equal(30, store.GetInt(PlayFabManager.DriftMoneyKey));
        Assert.Equal(120 + 30, world.Profile.PlayerMoney);

        answers.Clear();
        world.Profile.AddDriftMoney(answers.Add);
        Assert.True(await world.Until(() => answers.Count == 1));
        Assert.False(world.Profile.HasLocalMoney());
        Assert.Equal(150, world.Profile.PlayerMoney);
    }

    [Fact]
    public async Task CreditRefusedByTheCap_KeepsTheCoins_TellsThePlayer_AndDoesNotBlockTheNextSync()
    {
        // A cap of zero refuses every credit.
        await using var backend = await LoopbackBackend.StartAsync(creditCoinsPerSecond: 0);
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        await SignInAsGuestAsync(world);
        var store = Store(world);
        store.SetInt(PlayFabManager.DriftMoneyKey, 5000);

        bool? synced = null;
        world.Profile.AddDriftMoney(ok => synced = ok);
        Assert.True(await world.Until(() => synced is not null));

        // True means the sync came to an end, not that the coins were credited; the notice and the
        // kept coins show the refusal.
        Assert.True(synced);
        Assert.Contains(PlayFabManager.CoinsNotCreditedMessage, world.Notices);
        Assert.Equal(5000, store.GetInt(PlayFabManager.DriftMoneyKey));
        // The key of the refused credit is dropped, so the next sync starts a new one.
        Assert.False(store.HasKey(PlayFabManager.DriftMoneyCreditKey));

        synced = null;
        world.Profile.AddDriftMoney(ok => synced = ok);
        Assert.True(await world.Until(() => synced is not null));
        Assert.Equal(5000, store.GetInt(PlayFabManager.DriftMoneyKey));
    }

    internal static async Task SignInAsGuestAsync(ProfileWorld world, bool returning = false)
    {
        // A returning player is signed in from the stored profile, so there is no button to click.
        if (!returning)
            world.Click(world.Find<SignInMethod>().GuestBtn);
        Assert.True(await world.Until(() => world.Profile.info is not null && !world.Shown("LoadingMainPanal")));
    }

    private static StoredSettings Store(ProfileWorld world) => world.Host.Runtime.GetSystem<SettingsSystem>()!.Store;

    private static async Task<bool> WaitAsync(Func<Task<bool>> condition)
    {
        // Doesn't step any world, unlike the Until of ProfileWorld, so a game under test stays
        // frozen while the backend is polled.
        var deadline = DateTime.UtcNow + ProfileWorld.Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (await condition())
                return true;
            await Task.Delay(20);
        }
        return false;
    }
}
