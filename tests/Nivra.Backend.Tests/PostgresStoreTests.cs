/*
 * Starts two or three backends over one fresh PostgreSQL database and checks that they act as one.
 * Work is begun through one process and finished or contradicted through another: purchases,
 * credits, revoked tickets, configuration, sign-in codes, push messages and advert rewards. Where
 * a test hands the first backend's Time to the others, advancing first.Clock moves them together;
 * the ticket test gives each its own clock. Changes that reach other processes with a delay are
 * awaited by polling against a wall-clock deadline.
 */
using Nivra.Backend.Client;
using Nivra.Backend.Push;

namespace Nivra.Backend.Tests;

/// <summary>Several backend processes over one PostgreSQL database keep the guarantees of one.</summary>
public sealed class PostgresStoreTests
{
    [PostgresFact]
    public async Task Three_backends_on_one_database_sell_exactly_what_the_balance_pays_for_and_credit_a_repeat_once()
    {
        // Each test takes a new database, so exact balances and message numbers are not disturbed
        // by other tests.
        var store = PostgresTestServer.NewDatabase();
        await using var first = await TestBackend.StartAsync(o => o with { Store = store });
        await using var second = await TestBackend.StartAsync(o => o with { Store = store, Time = first.Options.Time });
        await using var third = await TestBackend.StartAsync(o => o with { Store = store, Time = first.Options.Time });
        var (client, login) = await first.NewGuestAsync("shared-device");
        await first.FundAsync(client, 1050);
        var ticket = login.SessionTicket;
        var clients = new[] { first, second, third }.Select(b => b.NewClient()).ToArray();
        // The same device name leads to the same player, so the three clients hold separate
        // sessions on one balance.
        foreach (var other in clients)
            await other.LoginWithDeviceAsync("shared-device");

        // Sends 100 purchases at once, spread over the backends by i % 3 as 34, 33 and 33. A
        // success is recorded as 0 and a refusal as its error code, so one failed purchase does
        // not end the whole batch.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 100).Select(async i =>
        {
            try
            {
                await clients[i % 3].PurchaseItemAsync("Gas", "GO", 100, "Other");
                return 0;
            }
            catch (BackendException e)
            {
                return e.Code;
            }
        }));

        // 1050 pays for ten purchases at 100 and leaves 50. An eleventh success would mean that
        // two processes had spent the same money.
        Assert.Equal(10, outcomes.Count(c => c == 0));
        Assert.Equal(90, outcomes.Count(c => c == BackendErrorCodes.InsufficientFunds));
        Assert.Equal(50, (await clients[2].GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);

        first.Clock.Advance(TimeSpan.FromSeconds(100));
        var key = Guid.NewGuid().ToString("N");
        // The same key reaches two processes at the same moment, so neither can rely on having
        // seen the other finish.
        var credits = await Task.WhenAll(clients[0].AddVirtualCurrencyAsync("GO", 30, key), clients[1].AddVirtualCurrencyAsync("GO", 30, key));
        Assert.Single(credits, c => !c.Repeated);
        // 50 plus 30 is 80. The repeated request reports the same balance as the one that was
        // applied, so a caller need not tell them apart.
        Assert.All(credits, c => Assert.Equal(80, c.Balance));
        Assert.Equal(80, (await clients[2].GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);
        Assert.NotNull(ticket);
        // With a shared store, a player database file in the local folder would mean that some
        // data had stayed private to one process.
        Assert.False(File.Exists(Path.Combine(first.Options.DataDirectory, BackendServer.DatabaseFileName)), "the players live in PostgreSQL");
    }

    [PostgresFact]
    public async Task A_ticket_revoked_through_one_backend_is_soon_refused_by_another_that_had_seen_it()
    {
        var store = PostgresTestServer.NewDatabase();
        await using var first = await TestBackend.StartAsync(o => o with { Store = store });
        await using var second = await TestBackend.StartAsync(o => o with { Store = store });
        var (client, login) = await first.NewGuestAsync();
        // A ticket seen moments ago may be trusted for a moment longer; past that, the revocation holds.
        using var http = new HttpClient { BaseAddress = second.Server.BaseAddress };
        http.DefaultRequestHeaders.Authorization = new("Bearer", login.SessionTicket);
        var info = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        // The second backend must have accepted the ticket once before the revocation. Otherwise
        // it would have nothing remembered, and the refusal below would not test how long it
        // relies on what it saw.
        Assert.True((await http.PostAsync(BackendRoutes.PlayerInfo.TrimStart('/'), info)).IsSuccessStatusCode);

        await client.RevokeAllSessionsAsync();
        // This backend has its own clock, so that one is advanced, to a second past the interval
        // after which a ticket is checked again.
        second.Clock.Advance(BackendServer.SharedStoreTicketRecheck + TimeSpan.FromSeconds(1));

        var after = await http.PostAsync(BackendRoutes.PlayerInfo.TrimStart('/'), new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, after.StatusCode);
    }

    [PostgresFact]
    public async Task Backends_sharing_a_data_folder_see_an_operators_configuration_change_made_through_any_of_them()
    {
        var store = PostgresTestServer.NewDatabase();
        await using var first = await TestBackend.StartAsync(o => o with { Store = store });
        // The database and the data folder are both shared here; a later test covers backends with
        // separate folders.
        await using var second = await TestBackend.StartAsync(o => o with { Store = store, DataDirectory = first.Options.DataDirectory });

        await first.NewClient().UpdateRemoteConfigAsync(TestBackend.AdminKey,
            new Dictionary<string, Nivra.Backend.Client.Contracts.RemoteConfigValue?> { ["version_code"] = new() { Type = "long", Value = "42" } });

        var other = second.NewClient();
        // The deadline uses real time because the loop waits in real time; the backend's test
        // clock does not advance by itself.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while ((await other.GetRemoteConfigAsync())["version_code"].AsLong() != 42)
        {
            Assert.True(DateTime.UtcNow < deadline, "the other backend never saw the change");
            await Task.Delay(50);
        }
    }

    [PostgresFact]
    public async Task Three_backends_with_folders_of_their_own_share_sign_in_grants_and_configuration_through_the_database()
    {
        var store = PostgresTestServer.NewDatabase();
        await using var first = await TestBackend.StartAsync(o => o with { Store = store });
        await using var second = await TestBackend.StartAsync(o => o with { Store = store, Time = first.Options.Time });
        await using var third = await TestBackend.StartAsync(o => o with { Store = store, Time = first.Options.Time });
        // Makes sure the folders differ, as otherwise the sharing below could happen through files
        // instead of the database.
        Assert.NotEqual(first.Options.DataDirectory, second.Options.DataDirectory);

        // A code or token issued by one process is redeemed at another, once in all.
        var code = (await first.NewClient().IssueDevGoogleCodeAsync("alice")).ServerAuthCode;
        var token = (await first.NewClient().IssueDevAppleTokenAsync("bob")).IdentityToken;
        // The code was issued by the first backend and is redeemed at the second, and the token at
        // the third, so the grants cannot live in the issuer's memory.
        Assert.Equal("alice", (await second.NewClient().LoginWithGoogleAsync(code)).Info.AccountInfo!.GoogleId);
        Assert.Equal("bob", (await third.NewClient().LoginWithAppleAsync(token)).Info.AccountInfo!.AppleId);
        // Each backend is asked again, including the issuer and those that did not redeem the
        // grant, because a use recorded in one process alone would let the others accept it a
        // second time.
        foreach (var backend in new[] { first, second, third })
        {
            await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithGoogleAsync(code));
            await Assertions.RefusedWith(BackendErrorCodes.InvalidSignIn, () => backend.NewClient().LoginWithAppleAsync(token));
        }

        // Two changes through two processes both reach the third: neither overwrites the other.
        await first.NewClient().UpdateRemoteConfigAsync(TestBackend.AdminKey,
            new Dictionary<string, Nivra.Backend.Client.Contracts.RemoteConfigValue?> { ["version_code"] = new() { Type = "long", Value = "42" } });
        await second.NewClient().UpdateRemoteConfigAsync(TestBackend.AdminKey,
            new Dictionary<string, Nivra.Backend.Client.Contracts.RemoteConfigValue?> { ["motd"] = new() { Type = "string", Value = "hello" } });
        var other = third.NewClient();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        // One response is held in served and both values are looked for in it, so the loop ends
        // when a single configuration carries both changes. Separate requests could each find one
        // of them and hide an overwrite.
        while (await other.GetRemoteConfigAsync() is var served && (served["version_code"].AsLong() != 42 || !served.ContainsKey("motd")))
        {
            Assert.True(DateTime.UtcNow < deadline, "the third backend never served both changes");
            await Task.Delay(100);
        }
        // No configuration file may appear in the third backend's folder, which rules out a local
        // copy as the source.
        Assert.False(File.Exists(Path.Combine(third.Options.DataDirectory, Nivra.Backend.Config.RemoteConfigService.FileName)), "the change came through the database");
    }

    [PostgresFact]
    public async Task A_push_registered_through_one_backend_hears_messages_sent_through_another_and_polled_at_a_third()
    {
        var store = PostgresTestServer.NewDatabase();
        await using var first = await TestBackend.StartAsync(o => o with { Store = store });
        await using var second = await TestBackend.StartAsync(o => o with { Store = store, Time = first.Options.Time });
        await using var third = await TestBackend.StartAsync(o => o with { Store = store, Time = first.Options.Time });
        var (client, login) = await first.NewGuestAsync("push-device");
        var token = await client.RegisterPushAsync();
        var admin = second.NewClient();

        // The poll is started but not awaited, so the message can be sent while it waits at
        // another backend. If the send happens first, polling from 0 still finds the message.
        var waiting = third.NewClient().PollPushAsync(token, 0);
        // The returned count is the number of registrations reached, one for this player.
        Assert.Equal(1, await admin.SendPushAsync(TestBackend.AdminKey, new() { To = login.PlayerId, From = "ops", Title = "hi", Data = new() { ["k"] = "v" } }));
        var heard = Assert.Single(await waiting);
        Assert.Equal((1L, "hi", "v"), (heard.Seq, heard.Title, heard.Data["k"]));

        // The queue keeps its latest messages, numbered on.
        for (int i = 0; i < PushHub.MaxQueued + 5; i++)
            await admin.SendPushAsync(TestBackend.AdminKey, new() { From = "ops", Title = $"n{i}" });
        // Polling after number 1 leaves MaxQueued + 5 newer messages, of which the five oldest
        // have been dropped.
        var queued = await first.NewClient().PollPushAsync(token, 1);
        Assert.Equal(PushHub.MaxQueued, queued.Count);
        // The first message was number 1 and the loop added MaxQueued + 5, so the last is number
        // MaxQueued + 6. Its title is two lower, n followed by MaxQueued + 4, because the loop
        // counts from 0.
        Assert.Equal((PushHub.MaxQueued + 6L, $"n{PushHub.MaxQueued + 4}"), (queued[^1].Seq, queued[^1].Title));

        // Registering again through another backend retires the old token everywhere.
        var again = second.NewClient();
        // Signing in with the same device name gives the same player, and it is this player's
        // second registration that replaces the first.
        await again.LoginWithDeviceAsync("push-device");
        var fresh = await again.RegisterPushAsync();
        await Assertions.RefusedWith(BackendErrorCodes.NotLoggedIn, () => first.NewClient().PollPushAsync(token, 0));
        await admin.SendPushAsync(TestBackend.AdminKey, new() { To = login.PlayerId, From = "ops", Title = "new" });
        // Polling the fresh token from 0 returns just this message, so the old token's queue was
        // not carried over.
        Assert.Equal("new", Assert.Single(await third.NewClient().PollPushAsync(fresh, 0)).Title);
    }

    [PostgresFact]
    public async Task An_advert_view_issued_by_one_backend_pays_when_claimed_at_another_with_a_folder_of_its_own()
    {
        var store = PostgresTestServer.NewDatabase();
        await using var first = await TestBackend.StartAsync(o => o with { Store = store });
        await using var second = await TestBackend.StartAsync(o => o with { Store = store, Time = first.Options.Time });
        var (client, login) = await first.NewGuestAsync("advert-device");
        var elsewhere = second.NewClient();
        await elsewhere.LoginWithDeviceAsync("advert-device");
        var view = (await client.GetAdvertAsync(Nivra.Backend.Api.AdvertEndpoints.RewardedPlacement)).ViewId;
        // The backends share this clock, so the one that receives the claim also sees the advert's
        // countdown as over.
        first.Clock.Advance(TimeSpan.FromSeconds(first.Options.AdvertCountdownSeconds));

        var reward = await elsewhere.ClaimAdvertRewardAsync(view);

        Assert.False(reward.Repeated);
        Assert.True(reward.Amount > 0);
        // The balance is read through the first backend, which shows that a reward paid by the
        // second reached the shared account.
        Assert.Equal(reward.Balance, (await client.GetPlayerInfoAsync(login.PlayerId)).VirtualCurrency!["GO"]);
    }
}
