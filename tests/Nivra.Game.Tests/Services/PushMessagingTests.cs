/*
 * Runs client push messaging against a backend started afresh for each test, with its own data
 * directory and log sink. Clients sign in by device, register for a token and then receive what
 * the admin call sends. Events reach the test through main-thread queues, so a test has to keep
 * draining them while it waits. The second test skips the messaging layer and calls the client
 * directly, to see which tokens and keys the backend turns down.
 */
using Nivra.Backend;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Engine.Logging;
using Nivra.Engine.Threading;
using Nivra.Platform;
using Nivra.Platform.Adapters;

namespace Nivra.Game.Tests.Services;

/// <summary>The push layer against a real backend: registration on sign-in, operator messages, refusals.</summary>
public sealed class PushMessagingTests : IAsyncLifetime
{
    private const string AdminKey = "push-test-admin";
    /// <summary>
    /// A fresh name for each test instance keeps one run's stored players and tokens out of
    /// another's.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "nivra-push-test-" + Guid.NewGuid().ToString("N"));
    private readonly LineSink _logged = new();
    private BackendServer _server = null!;

    public async Task InitializeAsync()
    {
        // Added before the server starts, so lines logged during startup are captured too.
        Log.AddSink(_logged);
        // Port 0 lets the system choose a free port, so clients must take the address from
        // _server.BaseAddress and not from these options.
        _server = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = _data,
            Url = "http://127.0.0.1:0",
            AdminKey = AdminKey,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    public async Task DisposeAsync()
    {
        Log.RemoveSink(_logged);
        // The server stops before its directory is deleted, since files it still holds open could
        // make the delete fail.
        await _server.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_signed_in_client_gets_a_token_then_the_operators_messages_to_him_and_to_all()
    {
        var (alice, alicePush, aliceQueue) = await SignedInClientAsync("alice-device");
        var (bob, bobPush, bobQueue) = await SignedInClientAsync("bob-device");
        // Both clients add to this one list, in whichever order they register, so its order says
        // nothing about whose token is whose.
        var tokens = new List<string>();
        var aliceGot = new List<PushMessage>();
        var bobGot = new List<PushMessage>();
        alicePush.TokenReceived += tokens.Add;
        alicePush.MessageReceived += aliceGot.Add;
        bobPush.MessageReceived += bobGot.Add;
        bobPush.TokenReceived += tokens.Add;
        // Started only after the handlers are attached, so the first token event cannot pass
        // unheard.
        alicePush.Start();
        bobPush.Start();
        // Both registrations must be in place before anything is sent, or the recipient counts
        // below would depend on timing.
        await PumpUntil(() => tokens.Count == 2, aliceQueue, bobQueue);

        using var admin = new BackendClient(_server.BaseAddress);
        // The result is the number of recipients: 1 with To set to Alice, then 2 when To is left
        // out and the message goes to both.
        Assert.Equal(1, await admin.SendPushAsync(AdminKey, new PushSendRequest { To = alice.PlayerId, From = "Operator", Title = "Hi", Body = "Only you" }));
        Assert.Equal(2, await admin.SendPushAsync(AdminKey, new PushSendRequest { From = "Nivra", Title = "Event", Body = "Drift night", Data = new() { ["room"] = "city" } }));
        // Alice is due the direct message and the broadcast, Bob the broadcast alone, which is why
        // bobGot[0] must be the drift event.
        await PumpUntil(() => aliceGot.Count == 2 && bobGot.Count == 1, aliceQueue, bobQueue);

        Assert.Equal(["Operator", "Nivra"], aliceGot.Select(m => m.From));
        Assert.Equal("Drift night", bobGot[0].Body);
        Assert.Equal("city", bobGot[0].Data["room"]);
        Assert.NotEqual(tokens[0], tokens[1]);
        // Push tokens must stay out of the log; a message that contains either one fails here.
        Assert.DoesNotContain(_logged.Lines, line => tokens.Any(token => line.Contains(token)));
        alicePush.Stop();
        bobPush.Stop();
        alice.Dispose();
        bob.Dispose();
    }

    [Fact]
    public async Task Sends_without_the_admin_key_and_polls_with_a_replaced_token_are_refused()
    {
        using var client = new BackendClient(_server.BaseAddress);
        await client.LoginWithDeviceAsync("carol-device");
        var first = await client.RegisterPushAsync();
        // Registering again for the same player replaces the first token, so polling with it gives
        // 401.
        var second = await client.RegisterPushAsync();

        var replaced = await Assert.ThrowsAsync<BackendException>(() => client.PollPushAsync(first, 0));
        Assert.Equal(401, replaced.HttpStatus);
        var refused = await Assert.ThrowsAsync<BackendException>(() => client.SendPushAsync("wrong", new PushSendRequest { From = "x" }));
        Assert.Equal(BackendErrorCodes.AdminKeyInvalid, refused.Code);
        using var anonymous = new BackendClient(_server.BaseAddress);
        Assert.Equal(BackendErrorCodes.NotLoggedIn, (await Assert.ThrowsAsync<BackendException>(() => anonymous.RegisterPushAsync())).Code);
        // One recipient although Carol registered twice: the replaced token is not counted, and
        // the message waits for the poll with the second one.
        Assert.Equal(1, await client.SendPushAsync(AdminKey, new PushSendRequest { To = client.PlayerId, From = "Ops" }));
        Assert.Equal("Ops", Assert.Single(await client.PollPushAsync(second, 0)).From);
    }

    private async Task<(BackendClient Client, BackendPushMessaging Push, MainThreadQueue Queue)> SignedInClientAsync(string device)
    {
        var queue = new MainThreadQueue();
        var client = new BackendClient(_server.BaseAddress);
        await client.LoginWithDeviceAsync(device);
        return (client, new BackendPushMessaging(client, queue), queue);
    }

    /// <summary>
    /// Drains the queues every 20 ms until the condition holds, and fails after 20 seconds instead
    /// of hanging. The condition is tested before the first drain, so one that already holds leaves
    /// queued events where they are.
    /// </summary>
    private static async Task PumpUntil(Func<bool> done, params MainThreadQueue[] queues)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the push events did not arrive");
            foreach (var queue in queues)
                queue.Drain();
            await Task.Delay(20);
        }
    }

    private sealed class LineSink : ILogSink
    {
        private readonly List<string> _lines = [];

        public string[] Lines
        {
            // Returns a copy made under the lock, so a test can enumerate it while other threads
            // go on logging.
            get { lock (_lines) return [.. _lines]; }
        }

        public void Write(in LogEntry entry)
        {
            lock (_lines)
                _lines.Add(entry.Message);
        }
    }
}
