using Nivra.PlayFab;

namespace Nivra.EndToEnd.Tests;

/// <summary>A player whose session the backend no longer knows is signed in again without a word.</summary>
public sealed class SessionHealTests
{
    [Fact]
    public async Task ABackendReplacedByAnEmptyOne_TheGuestIsSignedInAgainWithoutADialog_AndHisRequestGoesThrough()
    {
        await using var services = await EmbeddedServices.StartAsync();
        using var ayla = new GameClient(services, "Ayla");
        await Play.IntoOneRoomAsync(ayla);
        string before = ayla.In(() => PlayFabManager.Instance!.PlayfabID);

        await services.StopBackendAsync();
        Directory.Delete(Path.Combine(services.Folder, "backend"), recursive: true);
        await services.StartBackendAgainAsync();
        await Play.BankCoinsAsync(ayla, 40, ayla);

        string after = ayla.In(() => PlayFabManager.Instance!.PlayfabID);
        Assert.NotEqual(before, after);
        Assert.Equal(after, ayla.In(() => GameServices.Current.Backend.PlayerId));
        Assert.False(ayla.In(() => DialogManager.Instance!.IsOpen));
        Assert.False(ayla.In(() => SignInRetry.Instance is { IsShown: true }));
        Assert.Equal(ayla.In(() => PlayFabManager.Instance!.PlayerMoney), await Play.BalanceOnBackendAsync(ayla));
    }
}
