/*
 * Pushes a real backend past its per-player and per-address limits over loopback HTTP, then checks
 * that the default limits leave heavy normal load alone. Each test starts its own TestBackend. The
 * first two shrink rate and burst through the options so that a short loop is enough to be
 * refused; the last keeps the defaults.
 */
using System.Net;
using System.Net.Http.Json;
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task APlayerOverHisRate_Gets429_WhileOthersCarryOn()
    {
        await using var backend = await TestBackend.StartAsync(o => o with { PlayerRequestsPerSecond = 1, PlayerRequestBurst = 3 });
        var (greedy, _) = await backend.NewGuestAsync();
        var (calm, _) = await backend.NewGuestAsync();

        var refusals = new List<BackendException>();
        // With a burst of 3 and one request a second, twenty quick calls cannot all pass. How many
        // fail depends on timing, so the test asks only for at least one.
        for (var i = 0; i < 20; i++)
        {
            try
            {
                await greedy.GetCatalogItemsAsync("TEST");
            }
            catch (BackendException e)
            {
                refusals.Add(e);
            }
        }

        Assert.NotEmpty(refusals);
        Assert.All(refusals, e => Assert.Equal((BackendErrorCodes.TooManyRequests, 429), (e.Code, e.HttpStatus)));
        // Throws, and so fails the test, if one player's refusals spill over to another.
        await calm.GetCatalogItemsAsync("TEST");
    }

    [Fact]
    public async Task AnAddressOverItsSignInRate_Gets429WithRetryAfter_AndNoNewPlayers()
    {
        await using var backend = await TestBackend.StartAsync(o => o with { AddressSignInsPerSecond = 1, AddressSignInBurst = 3 });
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };

        var answers = new List<HttpResponseMessage>();
        for (var i = 0; i < 20; i++)
            answers.Add(await http.PostAsJsonAsync(BackendRoutes.LoginDevice, new { DeviceId = $"device-{i}" }));

        var limited = answers.Where(a => a.StatusCode == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(limited);
        // A missing header makes the comparison with null false, so this also proves that
        // Retry-After was sent.
        Assert.True(limited[0].Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        var error = await limited[0].Content.ReadFromJsonAsync(BackendJsonContext.Default.ErrorResponse);
        Assert.Equal(BackendErrorCodes.TooManyRequests, error!.Code);
        // Each device id is new, so a success means a new player.
        Assert.True(answers.Count(a => a.IsSuccessStatusCode) < 20);
        answers.ForEach(a => a.Dispose());
    }

    [Fact]
    public async Task DefaultLimits_LeaveABusyPlayerAndManyLoginsAlone()
    {
        await using var backend = await TestBackend.StartAsync();
        // WhenAll rethrows, so a single refused login fails the test.
        var guests = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => backend.NewGuestAsync()));
        var (client, login) = guests[0];

        // A burst well above play: a second of drift syncs, purchases and saves at once.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => client.GetPlayerInfoAsync(login.PlayerId)));
    }
}
