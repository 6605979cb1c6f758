/*
 * Shows that the facade's player id, user name and money live in the settings store alone, by
 * changing them from both sides of an in-memory store.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Storage;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

public sealed class ProfileSettingsTests
{
    [Fact]
    public void StoredProperties_ChangedInTheStore_AreSeenAtOnceWithNoCopyInMemory()
    {
        using var host = new HeadlessHost();
        var store = StoredSettings.InMemory();
        // The properties work through this system's store, so it is added before they are used.
        host.Runtime.AddSystem(new SettingsSystem(store));
        var profile = new GameObject("GameManager").AddComponent<PlayFabManager>();

        Assert.Equal(("", "", 0), (profile.PlayfabID, profile.UserName, profile.PlayerMoney));
        Assert.False(profile.HasLocalMoney());

        profile.PlayerMoney = 500;
        profile.PlayfabID = "P-1";
        profile.UserName = "driver";
        Assert.Equal(500, store.GetInt("PlayerMoney"));
        Assert.Equal("P-1", store.GetString("PlayfabID"));
        Assert.Equal("driver", store.GetString("UserName"));

        // Written past the facade; a cached value would still read 500 below.
        store.SetInt("PlayerMoney", 530);
        store.SetInt("drift_money", 30);
        Assert.Equal(530, profile.PlayerMoney);
        Assert.True(profile.HasLocalMoney());

        // HasLocalMoney follows this key and not PlayerMoney, which still holds 530 when the
        // answer turns false.
        store.DeleteKey("drift_money");
        Assert.False(profile.HasLocalMoney());
    }
}
