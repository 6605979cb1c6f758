using Nivra.Backend;
using Nivra.Engine.Logging;

namespace Nivra;

/// <summary>
/// The backend the game talks to: the one named by NIVRA_BACKEND_ADDRESS, else one started inside
/// this process on its default port, else (that port being taken) the one another copy of the game
/// already runs there.
/// </summary>
public sealed class GameBackend : IAsyncDisposable
{
    public const string AddressVariable = "NIVRA_BACKEND_ADDRESS";

    private readonly BackendServer? _server;

    private GameBackend(Uri address, BackendServer? server)
    {
        Address = address;
        _server = server;
    }

    public Uri Address { get; }

    /// <param name="clientVersionCode">The remote "version_code" an embedded backend serves unless NIVRA_BACKEND_VERSION_CODE says otherwise.</param>
    /// <param name="env">Reads an environment variable (null when unset).</param>
    public static async Task<GameBackend> StartAsync(long clientVersionCode, Func<string, string?> env)
    {
        if (env(AddressVariable) is { Length: > 0 } given)
        {
            if (Uri.TryCreate(given.EndsWith('/') ? given : given + "/", UriKind.Absolute, out var address))
            {
                Log.Info("backend", $"using the backend at {address}");
                return new GameBackend(address, null);
            }
            Log.Error("backend", $"{AddressVariable} '{given}' is not an absolute address; starting the embedded backend instead");
        }

        var options = CommandLine.Parse([], env) ?? throw new BackendStartException("the NIVRA_BACKEND_* settings do not parse");
        if (env("NIVRA_BACKEND_VERSION_CODE") is null)
            options = options with { VersionCode = clientVersionCode };
        options = options with { MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning };
        try
        {
            var server = await BackendServer.StartAsync(options);
            Log.Info("backend", $"embedded backend on {server.BaseAddress} (data in {options.DataDirectory})");
            return new GameBackend(server.BaseAddress, server);
        }
        catch (BackendStartException ex)
        {
            // Another copy of the game (another --profile) already serves this port: share its world.
            var address = new Uri(options.Url.EndsWith('/') ? options.Url : options.Url + "/");
            Log.Warning("backend", $"embedded backend not started ({ex.Message}); using the one at {address}");
            return new GameBackend(address, null);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }
}
