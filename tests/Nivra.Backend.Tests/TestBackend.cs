using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Tests;

/// <summary>A real backend on a loopback port over a fresh data folder, stopped and deleted at the end.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string AdminKey = "test-admin-key";

    private readonly List<BackendClient> _clients = new();

    private TestBackend(BackendServer server, BackendOptions options)
    {
        Server = server;
        Options = options;
    }

    public BackendServer Server { get; private set; }
    public BackendOptions Options { get; }
    public SteppedClock Clock => (SteppedClock)Options.Time;

    public static async Task<TestBackend> StartAsync(Func<BackendOptions, BackendOptions>? configure = null)
    {
        var options = new BackendOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "nivra-backend-test-" + Guid.NewGuid().ToString("N")),
            Url = "http://127.0.0.1:0",
            AdminKey = AdminKey,
            Time = new SteppedClock(),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        if (PostgresTestServer.SuiteOnPostgres)
            options = options with { Store = PostgresTestServer.NewDatabase() };
        options = configure?.Invoke(options) ?? options;
        return new TestBackend(await BackendServer.StartAsync(options), options);
    }

    public BackendClient NewClient()
    {
        var client = new BackendClient(Server.BaseAddress);
        _clients.Add(client);
        return client;
    }

    /// <summary>A client logged in as a fresh guest.</summary>
    public async Task<(BackendClient Client, LoginResponse Login)> NewGuestAsync(string? deviceId = null)
    {
        var client = NewClient();
        var login = await client.LoginWithDeviceAsync(deviceId ?? Guid.NewGuid().ToString("N"));
        return (client, login);
    }

    /// <summary>Gives a logged-in player coins through the real credit route, stepping the clock so play could have earned them.</summary>
    public async Task<int> FundAsync(BackendClient client, int coins)
    {
        Clock.Advance(TimeSpan.FromSeconds(coins / Options.CreditCoinsPerSecond + 1));
        return (await client.AddVirtualCurrencyAsync("GO", coins, Guid.NewGuid().ToString("N"))).Balance;
    }

    /// <summary>Stops the server and starts a new one on the same data folder and port-0 address.</summary>
    public async Task RestartAsync()
    {
        await Server.DisposeAsync();
        Server = await BackendServer.StartAsync(Options);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Options.DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
