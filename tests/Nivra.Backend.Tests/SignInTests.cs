using System.Text;
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

public class SignInTests
{
    [Fact]
    public async Task FirstStart_MakesTheSigningKey_OwnerOnlyAndKeptAcrossRestarts()
    {
        await using var backend = await TestBackend.StartAsync();
        var path = Path.Combine(backend.Options.DataDirectory, SignIn.SigningKey.FileName);
        var key = File.ReadAllText(path);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.False(File.Exists(path + ".tmp"));

        await backend.RestartAsync();

        Assert.Equal(key, File.ReadAllText(path));
    }

    [Fact]
    public async Task GuestLogin_FirstCreates_SecondFindsSameAccount()
    {
        await using var backend = await TestBackend.StartAsync();
        var first = await backend.NewClient().LoginWithDeviceAsync("device-A");
        var second = await backend.NewClient().LoginWithDeviceAsync("device-A");
        var other = await backend.NewClient().LoginWithDeviceAsync("device-B");

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        Assert.Equal(0, first.Info.VirtualCurrency!["GO"]);
        Assert.Empty(first.Info.Inventory!);
        Assert.Null(first.Info.Profile!.DisplayName);
    }

    [Fact]
    public async Task ConcurrentFirstLogins_OfOneDevice_MakeOnePlayer()
    {
        await using var backend = await TestBackend.StartAsync();
        var logins = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => backend.NewClient().LoginWithDeviceAsync("same-device")));
        Assert.Single(logins.Select(l => l.PlayerId).Distinct());
        Assert.Equal(1, logins.Count(l => l.NewlyCreated));
    }

    [Fact]
    public async Task GoogleCode_LogsInOnce_AndIsRefusedWhenReusedOrExpired()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = backend.NewClient();
        var code = (await client.IssueDevGoogleCodeAsync("Alice@example.com")).ServerAuthCode;

        var login = await client.LoginWithGoogleAsync(code);
        Assert.True(login.NewlyCreated);
        Assert.Equal("alice@example.com", login.Info.AccountInfo!.GoogleId);
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithGoogleAsync(code));

        var late = (await client.IssueDevGoogleCodeAsync("alice@example.com")).ServerAuthCode;
        backend.Clock.Advance(backend.Options.SignInLifetime + TimeSpan.FromSeconds(1));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithGoogleAsync(late));

        var again = await backend.NewClient().LoginWithGoogleAsync((await client.IssueDevGoogleCodeAsync("ALICE@example.com")).ServerAuthCode);
        Assert.Equal(login.PlayerId, again.PlayerId);
    }

    [Fact]
    public async Task AppleToken_IsVerified_ForSignatureExpiryAndSingleUse()
    {
        await using var backend = await TestBackend.StartAsync();
        await using var stranger = await TestBackend.StartAsync();
        var client = backend.NewClient();

        var token = (await client.IssueDevAppleTokenAsync("bob")).IdentityToken;
        var login = await client.LoginWithAppleAsync(token);
        Assert.Equal("bob", login.Info.AccountInfo!.AppleId);
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync(token));

        // Signed with another server's generated key.
        var forged = (await stranger.NewClient().IssueDevAppleTokenAsync("bob")).IdentityToken;
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync(forged));

        var fresh = (await client.IssueDevAppleTokenAsync("bob")).IdentityToken;
        var parts = fresh.Split('.');
        var claims = Encoding.UTF8.GetString(Convert.FromBase64String(Pad(parts[1]))).Replace("\"bob\"", "\"mallory\"");
        var tampered = parts[0] + "." + Convert.ToBase64String(Encoding.UTF8.GetBytes(claims)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + "." + parts[2];
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync(tampered));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync("not.a-token"));

        backend.Clock.Advance(backend.Options.SignInLifetime + TimeSpan.FromSeconds(1));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync(fresh));
    }

    [Fact]
    public async Task Tickets_AreRequired_AndExpire()
    {
        await using var backend = await TestBackend.StartAsync();
        var anonymous = backend.NewClient();
        await Assertions.RefusedWith(BackendErrorCodes.NotLoggedIn, () => anonymous.GetCatalogItemsAsync("TEST"));

        var (client, login) = await backend.NewGuestAsync();
        Assert.True(client.IsLoggedIn);
        Assert.Equal(login.PlayerId, client.PlayerId);
        await client.GetCatalogItemsAsync("TEST");

        backend.Clock.Advance(backend.Options.TicketLifetime);
        var expired = await Assertions.RefusedWith(BackendErrorCodes.SessionExpired, () => client.GetCatalogItemsAsync("TEST"));
        Assert.Equal(401, expired.HttpStatus);
    }

    private static string Pad(string base64Url)
    {
        var text = base64Url.Replace('-', '+').Replace('_', '/');
        return text + new string('=', (4 - text.Length % 4) % 4);
    }
}
