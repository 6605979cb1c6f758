using Nivra.Backend;

namespace Nivra.Game.Tests;

/// <summary>A real backend on a loopback port over a fresh data folder, stopped and deleted at the end.</summary>
internal sealed class LoopbackBackend : IAsyncDisposable
{
    private LoopbackBackend(BackendServer server, string dataDirectory)
    {
        Server = server;
        DataDirectory = dataDirectory;
    }

    private int _disposed;

    public BackendServer Server { get; }

    public string DataDirectory { get; }

    public Uri BaseAddress => Server.BaseAddress;

    /// <param name="versionCode">The remote "version_code" the backend serves.</param>
    /// <param name="advertCountdownSeconds">How long an advert must be watched before it pays.</param>
    /// <param name="creditCoinsPerSecond">How fast wall time banks creditable coins (raise it to credit at once).</param>
    /// <param name="dataDirectory">A data folder to reuse (a restart); null for a fresh one.</param>
    /// <param name="url">The address to listen on; port 0 picks one.</param>
    /// <param name="roomKey">The key shared with a room server (room tokens, kick receipts); null gives neither.</param>
    public static async Task<LoopbackBackend> StartAsync(long versionCode = 19, int advertCountdownSeconds = 5, double creditCoinsPerSecond = 1,
        string? dataDirectory = null, string url = "http://127.0.0.1:0", string? roomKey = null, int? interstitialIntervalSeconds = null)
    {
        var data = dataDirectory ?? Path.Combine(Path.GetTempPath(), "nivra-game-test-" + Guid.NewGuid().ToString("N"));
        var server = await BackendServer.StartAsync(new BackendOptions
        {
            DataDirectory = data,
            Url = url,
            VersionCode = versionCode,
            AdvertCountdownSeconds = advertCountdownSeconds,
            CreditCoinsPerSecond = creditCoinsPerSecond,
            RoomKey = roomKey,
            // Interstitials unpaced unless a test asks for pacing: the flows under test show one at each transition.
            InterstitialIntervalSeconds = interstitialIntervalSeconds ?? 0,
            InterstitialsFreeFirstSession = interstitialIntervalSeconds is not null,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        return new LoopbackBackend(server, data);
    }

    /// <summary>Stops the server; a second call (a test that stopped it early, then its cleanup) does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
