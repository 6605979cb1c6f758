using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Realtime.Passes;

namespace Nivra.Backend.Tests;

/// <summary>The paid kick and the texts players are shown, as outside probes tried them.</summary>
public sealed class KickSaleTests
{
    [Fact]
    public async Task AKick_IsNotSold_WhileTheConfigurationTurnsKickingOff()
    {
        await using var backend = await TestBackend.StartAsync(o => o with { RoomKey = RoomPasses.NewKey() });
        var (client, login) = await backend.NewGuestAsync();
        int funded = await backend.FundAsync(client, 20_000);
        var admin = backend.NewClient();
        await admin.UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?> { ["isCanKick"] = new() { Type = "bool", Value = "false" } });

        var refused = await Assert.ThrowsAsync<BackendException>(() => client.PurchaseKickAsync("Velmora1", 2, "Sami"));
        Assert.Equal(BackendErrorCodes.KicksOff, refused.Code);
        Assert.Equal(funded, (await client.GetPlayerInfoAsync(login.PlayerId, new InfoRequest { Currency = true })).VirtualCurrency!["GO"]);

        await admin.UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?> { ["isCanKick"] = new() { Type = "bool", Value = "true" } });
        var sale = await client.PurchaseKickAsync("Velmora1", 2, "Sami");
        Assert.Equal(funded - 15_000, sale.Balance);
    }

    public static TheoryData<string, string> BadPushes => new()
    {
        { "ops\u202E", "hi" },
        { "ops", "hi\u2028there" },
        { "ops", "\u0007" },
    };

    [Theory]
    [MemberData(nameof(BadPushes))]
    public async Task APushWithControlOrDirectionCharacters_IsRefused(string from, string title)
    {
        await using var backend = await TestBackend.StartAsync();
        var refused = await Assert.ThrowsAsync<BackendException>(() =>
            backend.NewClient().SendPushAsync(TestBackend.AdminKey, new() { From = from, Title = title, Body = "line one\nline two" }));
        Assert.Equal(BackendErrorCodes.InvalidRequest, refused.Code);
    }
}
