/*
 * Stops and restarts a PostgreSQL server beneath a running backend, following the health routes
 * and one credit across the gap. Readiness has to fail while liveness holds, and the credit
 * refused during the outage must leave nothing behind, so that sending it again under the same key
 * counts as the first time. The test starts a database server of its own because it stops it,
 * which would break other tests on a shared one.
 */
using System.Net;
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

/// <summary>A PostgreSQL outage under a running backend: not ready while it lasts, no request lost to it.</summary>
public sealed class DatabaseOutageTests
{
    [PostgresFact]
    public async Task While_the_database_is_down_readiness_fails_and_a_credit_is_answered_503_then_accepted_when_sent_again()
    {
        using var database = PostgresTestServer.StartOwn();
        await using var backend = await TestBackend.StartAsync(o => o with { Store = database.Url });
        var (client, _) = await backend.NewGuestAsync();
        var before = await backend.FundAsync(client, 10);
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(BackendRoutes.Health)).StatusCode);

        database.Stop();

        using (var ready = await http.GetAsync(BackendRoutes.Health))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(5), ready.Headers.RetryAfter?.Delta);
        }
        // Liveness says that the process runs, whatever the database does, so an outage must not
        // make it fail.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(BackendRoutes.HealthLive)).StatusCode);
        backend.Clock.Advance(TimeSpan.FromSeconds(30));
        var refused = await Assert.ThrowsAsync<BackendException>(() => client.AddVirtualCurrencyAsync("GO", 25, "during-outage"));
        Assert.Equal((503, BackendErrorCodes.StorageUnavailable), (refused.HttpStatus, refused.Code));
        database.Start();

        using (var ready = await http.GetAsync(BackendRoutes.Health))
            Assert.True(ready.IsSuccessStatusCode, await ready.Content.ReadAsStringAsync());
        var accepted = await client.AddVirtualCurrencyAsync("GO", 25, "during-outage");
        // Repeated would be true had the refused attempt recorded its key. False, together with
        // the balance below, shows that the 25 was added once: a balance of 10 becomes 35.
        Assert.False(accepted.Repeated);
        Assert.Equal(before + 25, accepted.Balance);
    }
}
