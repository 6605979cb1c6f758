/*
 * Pins when a listen address counts as public and how the backend then guards its development
 * sign-in. Two tests start a backend through TestBackend with changed options and look at the
 * refusal, the log or the served addresses, while the theory asks BindAddress.IsLoopback directly
 * and starts nothing. Port 0 in the started URLs lets the system pick a free port, so parallel
 * tests do not collide.
 */
using Microsoft.Extensions.Logging;

namespace Nivra.Backend.Tests;

public class PublicBindTests
{
    [Fact]
    public async Task DevelopmentSignIn_OnAnAddressBeyondLoopback_RefusesTheStart_UnlessTheOperatorAcceptsIt()
    {
        var refused = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.StartAsync(o => o with { Url = "http://0.0.0.0:0" }));
        Assert.Contains("development sign-in", refused.Message);

        // With the operator's consent the same address starts, but a warning has to reach the log,
        // which the capture makes readable here.
        var log = new LogCapture();
        await using (await TestBackend.StartAsync(o => o with { Url = "http://0.0.0.0:0", AllowDevelopmentSignInBeyondLoopback = true, LoggerProvider = log }))
        {
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("anyone who reaches it can sign in as any account"));
        }
        // Without development sign-in the wildcard address needs no consent. The empty body
        // suffices, because a refusal would throw out of StartAsync.
        await using (await TestBackend.StartAsync(o => o with { Url = "http://0.0.0.0:0", EnableDevelopmentSignIn = false }))
        {
        }
    }

    [Fact]
    public async Task Several_listen_addresses_are_all_served_and_one_beyond_loopback_among_them_counts_as_public()
    {
        await using var backend = await TestBackend.StartAsync(o => o with { Url = "http://127.0.0.1:0;http://127.0.0.2:0" });
        Assert.Equal(["127.0.0.1", "127.0.0.2"], backend.Server.Addresses.Select(a => a.Host));
        foreach (var address in backend.Server.Addresses)
        {
            using var http = new HttpClient { BaseAddress = address };
            Assert.Equal("ok", await http.GetStringAsync(Nivra.Backend.Client.BackendRoutes.Health));
        }

        // One wildcard address in the list is enough for the refusal, even with a loopback address
        // before it.
        var refused = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.StartAsync(o => o with { Url = "http://127.0.0.1:0;http://0.0.0.0:0" }));
        Assert.Contains("development sign-in", refused.Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:0", true)]
    [InlineData("http://127.3.4.5:80/", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://192.168.1.4:5080", false)]
    [InlineData("http://game.example:5080", false)]
    public void BindAddress_IsLoopback_OnlyForThisMachine(string url, bool loopback)
    {
        Assert.Equal(loopback, BindAddress.IsLoopback(url));
    }
}
