using Nivra.Engine.Physics;
using Nivra.Engine.Storage;
using Nivra.Game.Tests.Profile;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Store;

/// <summary>"MapScene" with its physics, signed in as a new guest against a real backend.</summary>
internal static class StoreWorld
{
    public static async Task<ProfileWorld> SignedInAsync(LoopbackBackend backend)
    {
        var world = ProfileWorld.Create(backend.BaseAddress);
        world.Host.Runtime.AddSystem(new PhysicsSystem());
        world.LoadWorld();
        await DriftCoinSyncTests.SignInAsGuestAsync(world);
        return world;
    }

    /// <summary>Gives the player <paramref name="coins"/> the way drifting does: stored, then synced to the backend.</summary>
    public static async Task GiveCoinsAsync(ProfileWorld world, int coins)
    {
        world.Host.Runtime.GetSystem<SettingsSystem>()!.Store.SetInt(PlayFabManager.DriftMoneyKey, coins);
        bool? synced = null;
        world.Profile.AddDriftMoney(ok => synced = ok);
        Assert.True(await world.Until(() => synced is not null));
        Assert.True(synced);
    }
}
