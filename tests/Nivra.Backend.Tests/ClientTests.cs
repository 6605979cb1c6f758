/*
 * Exercises BackendClient from the caller's side: the error raised when nothing answers, the move
 * along a list of fallback addresses, and the handing of outcomes to a queue the caller drains. A
 * dead address is made by binding a listener to a free loopback port, noting the port and stopping
 * the listener; live addresses come from TestBackend. The tests share no state, since each builds
 * its own clients and servers.
 */
using System.Net;
using System.Net.Sockets;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Tests;

public class ClientTests
{
    [Fact]
    public async Task UnreachableBackend_IsItsOwnErrorKind()
    {
        // Port 0 lets the system pick a free port. The number has to be read while the listener is
        // running; once it is stopped, a connection to that port is refused at once instead of
        // timing out.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var client = new BackendClient(new Uri($"http://127.0.0.1:{port}/"));
        var error = await Assert.ThrowsAsync<BackendUnavailableException>(() => client.LoginWithDeviceAsync("x"));
        Assert.Equal(BackendErrorCodes.BackendUnavailable, error.Code);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public async Task AListOfAddresses_WhoseFirstIsDown_MovesToTheNext_AndStaysThere()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var down = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        listener.Stop();
        await using var backend = await TestBackend.StartAsync();

        using var client = new BackendClient(down, fallbacks: [backend.Server.BaseAddress]);
        var login = await client.LoginWithDeviceAsync("list");
        // BaseAddress now names the fallback that answered, so the call below goes straight there
        // with the session the login obtained.
        Assert.Equal(backend.Server.BaseAddress, client.BaseAddress);
        await client.GetPlayerInfoAsync(login.PlayerId);

        // Each address is tried once per request: with all of them down, the request fails as unreachable.
        using var none = new BackendClient(down, fallbacks: [down]);
        await Assert.ThrowsAsync<BackendUnavailableException>(() => none.LoginWithDeviceAsync("list"));
    }

    [Fact]
    public async Task Deliver_HandsResultsAndErrors_ToTheMainThreadQueue()
    {
        await using var backend = await TestBackend.StartAsync();
        var queue = new Queue<Action>();
        // The lock is needed because the client may post from a thread other than the test's, and
        // Queue is not thread-safe.
        using var client = new BackendClient(backend.Server.BaseAddress, postToMainThread: a => { lock (queue) { queue.Enqueue(a); } });

        var outcomes = new List<(bool, string?, int?)>();
        await client.DeliverAsync(client.LoginWithDeviceAsync("main-thread"), (ok, login, error) => outcomes.Add((ok, login?.PlayerId, error?.Code)));
        // A new player cannot pay 15000, so this purchase fails. The await still completes
        // normally: the failure travels as the callback's error argument, and an exception here
        // would fail the test.
        await client.DeliverAsync(client.PurchaseItemAsync("Kick", "GO", 15000, "Other"), (ok, result, error) => outcomes.Add((ok, null, error?.Code)));
        Assert.Empty(outcomes);

        // The game drains its queue once per frame; nothing ran before that.
        lock (queue)
        {
            while (queue.TryDequeue(out var action))
            {
                action();
            }
        }
        Assert.Equal(2, outcomes.Count);
        Assert.True(outcomes[0].Item1);
        Assert.Equal(client.PlayerId, outcomes[0].Item2);
        Assert.Equal((false, null, BackendErrorCodes.InsufficientFunds), outcomes[1]);
    }
}
