/*
 * Checks how a session begins and ends: sign-in by device, Google code and Apple token, then
 * logout, revocation and expiry. Each test starts its own backend, and lifetimes are crossed by
 * advancing the backend's test clock instead of waiting. Sign-in attempts mostly use a new client,
 * so that no earlier session can influence the answer. Where a test has to choose the ticket or
 * the body itself, it bypasses the client and sends plain HTTP, as CatalogCodeAsync and the route
 * theory do.
 */
using System.Text;
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

public class SignInTests
{
    [SqliteFact]
    public async Task FirstStart_MakesTheSigningKeyAndDatabase_OwnerOnly_AndKeepsTheKeyAcrossRestarts()
    {
        await using var backend = await TestBackend.StartAsync();
        var path = Path.Combine(backend.Options.DataDirectory, SignIn.SigningKey.FileName);
        var key = File.ReadAllText(path);
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
        {
            // The database holds every player's data: owner-only like the key, and its log and shared-memory files too.
            var database = Path.Combine(backend.Options.DataDirectory, BackendServer.DatabaseFileName);
            foreach (var file in new[] { path, database, database + "-wal", database + "-shm" })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // No temporary copy of the key may be left beside it once the server is up.
        Assert.False(File.Exists(path + ".tmp"));

        await backend.RestartAsync();

        Assert.Equal(key, File.ReadAllText(path));
    }

    [Fact]
    public async Task GuestLogin_FirstCreates_SecondFindsSameAccount()
    {
        await using var backend = await TestBackend.StartAsync();
        // Separate clients share nothing but the device id, so the second login can find the
        // account by that id alone.
        var first = await backend.NewClient().LoginWithDeviceAsync("device-A");
        var second = await backend.NewClient().LoginWithDeviceAsync("device-A");
        var other = await backend.NewClient().LoginWithDeviceAsync("device-B");

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        // The account is the same but the ticket is not: each login opens a session of its own,
        // which is what lets a logout end one and spare the others.
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        Assert.Equal(0, first.Info.VirtualCurrency!["GO"]);
        Assert.Empty(first.Info.Inventory!);
        Assert.Null(first.Info.Profile!.DisplayName);
    }

    [Fact]
    public async Task ConcurrentFirstLogins_OfOneDevice_MakeOnePlayer()
    {
        await using var backend = await TestBackend.StartAsync();
        // Twenty first logins race to create the same account. Without an atomic find-or-create,
        // two of them could both miss it and make a player each; here one reports the creation and
        // the other nineteen find its result.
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
        // The id was issued with a capital A and comes back in lower case, so spellings that
        // differ in case lead to one account, as the last login of this test confirms.
        Assert.Equal("alice@example.com", login.Info.AccountInfo!.GoogleId);
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithGoogleAsync(code));

        var late = (await client.IssueDevGoogleCodeAsync("alice@example.com")).ServerAuthCode;
        // One second past the lifetime, so the code is surely expired and not right at the
        // boundary. It was never used, which leaves its age as the reason for the refusal.
        backend.Clock.Advance(backend.Options.SignInLifetime + TimeSpan.FromSeconds(1));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithGoogleAsync(late));

        var again = await backend.NewClient().LoginWithGoogleAsync((await client.IssueDevGoogleCodeAsync("ALICE@example.com")).ServerAuthCode);
        Assert.Equal(login.PlayerId, again.PlayerId);
    }

    [Fact]
    public async Task AppleToken_IsVerified_ForSignatureExpiryAndSingleUse()
    {
        await using var backend = await TestBackend.StartAsync();
        // A second backend with its own data has a different signing key. Its tokens are well
        // formed and name the same user, so nothing but the signature check can tell them apart.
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
        // Changes the user inside the claims and keeps the old signature. The payload is decoded,
        // edited and put back into unpadded base64url, so that the token still parses and fails on
        // its signature. Had the replacement found nothing, the token would still be valid and the
        // expected refusal would not come.
        var claims = Encoding.UTF8.GetString(Convert.FromBase64String(Pad(parts[1]))).Replace("\"bob\"", "\"mallory\"");
        var tampered = parts[0] + "." + Convert.ToBase64String(Encoding.UTF8.GetBytes(claims)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + "." + parts[2];
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync(tampered));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync("not.a-token"));

        // The token in "fresh" was itself never presented, just its altered copy, so it is unspent
        // and this refusal comes from its age.
        backend.Clock.Advance(backend.Options.SignInLifetime + TimeSpan.FromSeconds(1));
        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync(fresh));
    }

    [Theory]
    [InlineData("padded")]
    [InlineData("stray low bits")]
    [InlineData("plain base64 alphabet")]
    public async Task AppleToken_WithItsSignatureSpelledAnotherWay_IsRefused(string spelling)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = backend.NewClient();
        // The plain alphabet differs only where the signature holds '-' or '_'.
        string token;
        // A signature without '-' or '_' would come through the replacement unchanged and be
        // accepted, so tokens are issued until one holds such a character. The other two spellings
        // work on any signature and leave the loop after one round.
        do
            token = (await client.IssueDevAppleTokenAsync("bob")).IdentityToken;
        while (spelling == "plain base64 alphabet" && !token.Split('.')[2].AsSpan().ContainsAny('-', '_'));
        var parts = token.Split('.');
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // Unpadded, 32 bytes take 43 characters: 43 × 6 = 258 bits for 256 bits of data, so the
        // last character has two spare bits. In canonical form they are zero and its index is a
        // multiple of 4; setting the lowest bit picks the next letter, for example 'A' (0) becomes
        // 'B' (1), while the decoded bytes stay the same.
        var signature = spelling switch
        {
            "padded" => parts[2] + "=",
            // 32 bytes end in a character whose two low bits carry nothing.
            "stray low bits" => parts[2][..^1] + alphabet[alphabet.IndexOf(parts[2][^1]) | 1],
            _ => parts[2].Replace('-', '+').Replace('_', '/'),
        };

        await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync($"{parts[0]}.{parts[1]}.{signature}"));
        // The genuine text still signs in afterwards. This shows that the spelling alone was at
        // fault, and that a refused variant does not use up the token.
        Assert.Equal("bob", (await backend.NewClient().LoginWithAppleAsync(token)).Info.AccountInfo!.AppleId);
    }

    [Fact]
    public async Task Logout_EndsThatTicket_AndRevoke_EndsEveryTicketOfThePlayer()
    {
        await using var backend = await TestBackend.StartAsync();
        // Three logins with one device id give one player three tickets; the stranger on another
        // device is the control that must stay signed in throughout.
        var (phone, phoneLogin) = await backend.NewGuestAsync("device-A");
        var (laptop, _) = await backend.NewGuestAsync("device-A");
        var (_, tabletLogin) = await backend.NewGuestAsync("device-A");
        var (stranger, _) = await backend.NewGuestAsync("device-B");

        await phone.LogoutOnServerAsync();
        // The ticket kept from the login is sent by hand, so that the server's view is tested and
        // not what the client remembers after logging out.
        Assert.Equal(BackendErrorCodes.NotLoggedIn, await CatalogCodeAsync(backend, phoneLogin.SessionTicket));
        await laptop.GetCatalogItemsAsync("TEST");

        // Two tickets are left to end, the laptop's own and the tablet's. The phone's is already
        // gone and is not counted again.
        Assert.Equal(2, await laptop.RevokeAllSessionsAsync());
        Assert.Equal(BackendErrorCodes.NotLoggedIn, await CatalogCodeAsync(backend, tabletLogin.SessionTicket));
        await stranger.GetCatalogItemsAsync("TEST");
    }

    [Fact]
    public async Task RevokeAll_EndsThePlayersPushRegistration_SoItsOldTokenPollsNoMore()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, _) = await backend.NewGuestAsync();
        var (stranger, _) = await backend.NewGuestAsync();
        var token = await client.RegisterPushAsync();
        var others = await stranger.RegisterPushAsync();

        await client.RevokeAllSessionsAsync();

        await Assertions.RefusedWith(BackendErrorCodes.NotLoggedIn, () => backend.NewClient().PollPushAsync(token, 0));
        // The message names no recipient, and 1 is the number of registrations reached: the
        // stranger's. A result of 2 would mean that the revoked one still receives.
        Assert.Equal(1, await backend.NewClient().SendPushAsync(TestBackend.AdminKey, new() { From = "ops", Title = "to all" }));
        Assert.Equal("to all", Assert.Single(await backend.NewClient().PollPushAsync(others, 0)).Title);
    }

    /// <summary>The error code a catalog request with this ticket gets; 0 when it succeeds.</summary>
    private static async Task<int> CatalogCodeAsync(TestBackend backend, string ticket)
    {
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.Catalog)
        {
            Content = new StringContent("""{"CatalogVersion":"TEST"}""", Encoding.UTF8, "application/json"),
        };
        // The ticket goes straight into the header, so an ended one can be tried as well.
        request.Headers.Authorization = new("Bearer", ticket);
        using var response = await http.SendAsync(request);
        return response.IsSuccessStatusCode ? 0 : (await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync(response.Content, BackendJsonContext.Default.ErrorResponse))!.Code;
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

        // Advances by exactly the lifetime, with no extra second: a ticket is already over when
        // its age equals the lifetime.
        backend.Clock.Advance(backend.Options.TicketLifetime);
        // An outdated ticket gets its own code, apart from the NotLoggedIn of a missing or ended
        // one, though both answer with status 401.
        var expired = await Assertions.RefusedWith(BackendErrorCodes.SessionExpired, () => client.GetCatalogItemsAsync("TEST"));
        Assert.Equal(401, expired.HttpStatus);
    }

    [Theory]
    [InlineData(BackendRoutes.LinkGoogle)]
    [InlineData(BackendRoutes.LinkApple)]
    [InlineData(BackendRoutes.LinkOpenId)]
    [InlineData(BackendRoutes.DisplayName)]
    [InlineData(BackendRoutes.PlayerInfo)]
    [InlineData(BackendRoutes.UserData)]
    [InlineData(BackendRoutes.Catalog)]
    [InlineData(BackendRoutes.Purchase)]
    [InlineData(BackendRoutes.AddCurrency)]
    [InlineData(BackendRoutes.Logout)]
    [InlineData(BackendRoutes.RevokeSessions)]
    [InlineData(BackendRoutes.Advert)]
    [InlineData(BackendRoutes.AdvertShown)]
    [InlineData(BackendRoutes.AdvertReward)]
    [InlineData(RoomPassRoutes.RoomToken)]
    [InlineData(RoomPassRoutes.Kick)]
    [InlineData(RoomPassRoutes.KickRefund)]
    [InlineData(PushRoutes.Register)]
    public async Task SignedInRoute_WithoutATicket_IsRefusedBeforeItsBodyIsRead(string route)
    {
        await using var backend = await TestBackend.StartAsync();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // The body is deliberately broken JSON. A route that parsed it before looking for the
        // ticket would complain about the body, so 401 with NotLoggedIn proves the order of the
        // two checks.
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = new StringContent("{not json", Encoding.UTF8, "application/json") };

        using var response = await http.SendAsync(request);

        Assert.Equal(401, (int)response.StatusCode);
        var error = await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync(response.Content, BackendJsonContext.Default.ErrorResponse);
        Assert.Equal(BackendErrorCodes.NotLoggedIn, error!.Code);
    }

    /// <summary>
    /// Turns unpadded base64url into the form Convert.FromBase64String accepts, with the plain
    /// alphabet and a length that is a multiple of 4. A length of 42 gets two '=' and 43 gets one;
    /// the outer % 4 keeps a length of 44 from getting four.
    /// </summary>
    private static string Pad(string base64Url)
    {
        var text = base64Url.Replace('-', '+').Replace('_', '/');
        return text + new string('=', (4 - text.Length % 4) % 4);
    }
}
