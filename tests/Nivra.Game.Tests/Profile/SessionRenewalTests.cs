using Nivra.Backend.Client;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>A session the backend ended is renewed with the provider the player signed in with, and the request goes through.</summary>
public sealed class SessionRenewalTests
{
    [Fact]
    public async Task AGoogleSessionRevokedElsewhere_IsRenewedThroughTheProvider_AsTheSamePlayer_AndTheRequestAnswersOnce()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        world.Click(world.Find<SignInMethod>().LoginBtn);
        await world.ChooseAccountAsync("alice");
        Assert.True(await world.Until(() => world.Shown("UsernamePanal")));
        string player = world.Profile.PlayfabID;

        using (var elsewhere = new BackendClient(backend.BaseAddress))
        {
            await elsewhere.LoginWithGoogleAsync((await elsewhere.IssueDevGoogleCodeAsync("alice")).ServerAuthCode);
            await elsewhere.RevokeAllSessionsAsync();
        }
        var answers = new List<bool>();
        world.Profile.GetUserInfo(player, answers.Add);
        // The provider asks again (it keeps no session of its own here); the player picks his account.
        await world.ChooseAccountAsync("alice");

        Assert.True(await world.Until(() => answers.Count > 0));
        Assert.Equal([true], answers);
        Assert.Equal(player, world.Profile.PlayfabID);
        Assert.Empty(world.Notices);
    }

    [Fact]
    public async Task ASessionThatCannotBeRenewed_AnswersTheRefusalOnce_WithoutSigningInAgainAndAgain()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        using var world = ProfileWorld.Create(backend.BaseAddress).LoadWorld();
        world.Click(world.Find<SignInMethod>().GuestBtn);
        Assert.True(await world.Until(() => world.Shown("UsernamePanal")));
        // The stored way of signing in is gone (a cleared profile): nothing to renew the session with.
        world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store.DeleteKey("LoginType");
        using (var elsewhere = new BackendClient(backend.BaseAddress))
        {
            await elsewhere.LoginWithDeviceAsync(world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store.DeviceId);
            await elsewhere.RevokeAllSessionsAsync();
        }
        var answers = new List<bool>();
        world.Profile.GetUserInfo(world.Profile.PlayfabID, answers.Add);

        Assert.True(await world.Until(() => answers.Count > 0));
        for (int frame = 0; frame < 30; frame++)
            world.Host.Step();
        Assert.Equal([false], answers);
    }
}
