/*
 * Checks that a backend with development sign-in starts on an address other machines can reach
 * only if the operator has accepted that, and checks the loopback test for single addresses.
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

        var log = new LogCapture();
        await using (await TestBackend.StartAsync(o => o with { Url = "http://0.0.0.0:0", AllowDevelopmentSignInBeyondLoopback = true, LoggerProvider = log }))
        {
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("anyone who reaches it can sign in as any account"));
        }
        // The empty body is deliberate: with development sign-in off, starting without an
        // exception is the whole check.
        await using (await TestBackend.StartAsync(o => o with { Url = "http://0.0.0.0:0", EnableDevelopmentSignIn = false }))
        {
        }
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
