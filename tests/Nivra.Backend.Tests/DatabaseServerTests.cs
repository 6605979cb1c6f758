/*
 * Runs a backend over a PostgreSQL server that belongs to the test, which lets the test stop it or
 * give it a password. One test takes the database away and back, and checks that readiness,
 * liveness and a retried credit behave. The other starts backends against a password-protected
 * server, first without the password and then with it supplied by a password file and by the
 * environment. Its steps depend on order, since the environment variable stays set for the process
 * until the finally block clears it.
 */
using System.Net;
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

/// <summary>A PostgreSQL server of the test's own under a backend: an outage, and a password kept off the command line.</summary>
public sealed class DatabaseServerTests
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
            // Readiness answers 503 with a Retry-After of five seconds, which tells a caller when
            // to ask again.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(5), ready.Headers.RetryAfter?.Delta);
        }
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(BackendRoutes.HealthLive)).StatusCode);
        backend.Clock.Advance(TimeSpan.FromSeconds(30));
        var refused = await Assert.ThrowsAsync<BackendException>(() => client.AddVirtualCurrencyAsync("GO", 25, "during-outage"));
        Assert.Equal((503, BackendErrorCodes.StorageUnavailable), (refused.HttpStatus, refused.Code));
        database.Start();

        using (var ready = await http.GetAsync(BackendRoutes.Health))
            Assert.True(ready.IsSuccessStatusCode, await ready.Content.ReadAsStringAsync());
        // The same key as in the refused call is used on purpose: a client that got a 503 cannot
        // know whether its credit was stored, so it repeats the request and relies on the key to
        // prevent a double credit.
        var accepted = await client.AddVirtualCurrencyAsync("GO", 25, "during-outage");
        Assert.False(accepted.Repeated);
        Assert.Equal(before + 25, accepted.Balance);
    }

    [PostgresFact]
    public async Task The_database_password_may_come_from_the_password_file_instead_of_the_store_address()
    {
        using var database = PostgresTestServer.StartOwn(password: "s3cret-pw");
        var passwordFile = Path.Combine(Path.GetTempPath(), "nivra-pgpass-" + Guid.NewGuid().ToString("N"));
        // The line follows PostgreSQL's password file format, host:port:database:user:password,
        // and the first four fields must match the connection for the password to be used.
        File.WriteAllText(passwordFile, $"127.0.0.1:{database.Port}:nivra:nivra:s3cret-pw\n");
        try
        {
            // This start must come before PGPASSWORD is set below. The store address carries no
            // password, so the server turns the backend away and the start fails with a message
            // that mentions it.
            var refused = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.StartAsync(o => o with { Store = database.Url }));
            Assert.Contains("password", refused.Message, StringComparison.OrdinalIgnoreCase);

            // The path is escaped because it becomes a query value inside the store address.
            // Creating a guest shows that the backend can write as well as start.
            await using (var backend = await TestBackend.StartAsync(o => o with { Store = database.Url + "?passfile=" + Uri.EscapeDataString(passwordFile) }))
                await backend.NewGuestAsync();
            // PostgreSQL's own variable; the other tests' servers let every local connection in, whatever the password.
            Environment.SetEnvironmentVariable("PGPASSWORD", "s3cret-pw");
            await using (var backend = await TestBackend.StartAsync(o => o with { Store = database.Url }))
                await backend.NewGuestAsync();
        }
        finally
        {
            // The variable belongs to the whole process, so it is removed even when an assertion
            // fails; null deletes it.
            Environment.SetEnvironmentVariable("PGPASSWORD", null);
            File.Delete(passwordFile);
        }
    }
}
