/*
 * Checks how the backend behaves when the disk under its data folder turns read-only or fills up.
 * Each test mounts a scratch disk, puts the data folder on it through TestBackend's options, and
 * then breaks the disk. One expects the next start to be refused; the other keeps a single server
 * running through the full disk and back to normal service.
 */
using System.Net;
using System.Net.Http.Json;
using Nivra.Backend.Client;
using Xunit.Abstractions;

namespace Nivra.Backend.Tests;

public class StorageFailureTests(ITestOutputHelper output)
{
    [Fact]
    public async Task ReadOnlyDisk_UnderAnExistingDatabase_RefusesTheStart_NamingTheCause()
    {
        // Without a mounted disk the test returns early and counts as passed, having checked
        // nothing.
        using var disk = ScratchDisk.TryMount(output, 16);
        if (disk is null)
            return;
        var data = Path.Combine(disk.Path, "data");
        // Leaving this block stops the first server before the disk turns read-only.
        await using (var first = await TestBackend.StartAsync(o => o with { DataDirectory = data }))
            await first.NewGuestAsync();
        disk.MakeReadOnly();

        var refused = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.StartAsync(o => o with { DataDirectory = data }));

        Assert.Contains("Read-only file system", refused.Message);
        Assert.Contains(data, refused.Message);
    }

    [SqliteFact]
    public async Task FullDisk_AnswersWritesWithItsOwnCode_AndHealthReportsIt_UntilSpaceReturns()
    {
        using var disk = ScratchDisk.TryMount(output, 16);
        if (disk is null)
            return;
        // Declared after the disk, so it is disposed first: the server stops before its disk goes
        // away.
        await using var backend = await TestBackend.StartAsync(o => o with { DataDirectory = Path.Combine(disk.Path, "data") });
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // Logs in while there is still space, so the later small write needs no new login.
        var (early, _) = await backend.NewGuestAsync();
        var filler = disk.Fill();

        // New players with fresh data until the database has to grow.
        BackendException? refusal = null;
        // Each round sends 60,000 characters, so 200 rounds offer up to 12 million; the first
        // refusal, from login or update, ends the loop.
        for (var i = 0; i < 200 && refusal is null; i++)
        {
            try
            {
                var (client, _) = await backend.NewGuestAsync();
                await client.UpdateUserDataAsync(new Dictionary<string, string?> { ["a"] = new string('x', 30_000), ["b"] = new string('y', 30_000) });
            }
            catch (BackendException e)
            {
                refusal = e;
            }
        }

        Assert.NotNull(refusal);
        Assert.Equal((BackendErrorCodes.StorageUnavailable, 503), (refusal.Code, refusal.HttpStatus));
        using (var health = await http.GetAsync(BackendRoutes.Health))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            // A missing Retry-After header gives null here and fails the comparison.
            Assert.Equal(TimeSpan.FromSeconds(30), health.Headers.RetryAfter?.Delta);
            var error = await health.Content.ReadFromJsonAsync(BackendJsonContext.Default.ErrorResponse);
            Assert.Equal(BackendErrorCodes.StorageUnavailable, error!.Code);
        }
        // A small write may still fit in the database's free pages: while the disk stays full, health keeps reporting it.
        try
        {
            await early.UpdateUserDataAsync(new Dictionary<string, string?> { ["small"] = "1" });
        }
        catch (BackendException e) when (e.Code == BackendErrorCodes.StorageUnavailable)
        {
            // It did not fit either.
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(BackendRoutes.Health)).StatusCode);

        File.Delete(filler);
        // GetStringAsync throws on an error status, so this also proves the 503 ended without a
        // restart.
        Assert.Equal("ok", await http.GetStringAsync(BackendRoutes.Health));
        var (again, login) = await backend.NewGuestAsync();
        await again.UpdateUserDataAsync(new Dictionary<string, string?> { ["after"] = "v" });
        Assert.Equal("v", (await again.GetPlayerInfoAsync(login.PlayerId)).UserData!["after"].Value);
    }
}
