using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Nivra.Backend;
using Nivra.Engine.Logging;

namespace Nivra;

/// <summary>
/// The backend the game talks to: the one named by NIVRA_BACKEND_ADDRESS, else one started inside
/// this process on its default port, else (that port being held by another copy of the game) the
/// one that copy serves. Any other failure to start stops the game with its cause.
/// </summary>
public sealed class GameBackend : IAsyncDisposable
{
    public const string AddressVariable = "NIVRA_BACKEND_ADDRESS";

    private BackendServer? _server;
    // Whether the copy that hosts the backend serves this copy's data; only then may this one take it over.
    private volatile bool _hostSharesData = true;
    private bool _toldNotTakingOver;

    private GameBackend(Uri address, BackendServer? server, bool isSeparate)
    {
        Address = address;
        _server = server;
        IsSeparate = isSeparate;
    }

    public Uri Address { get; }

    /// <summary>The other addresses of a list given in NIVRA_BACKEND_ADDRESS, moved to when one cannot be reached.</summary>
    public IReadOnlyList<Uri> Fallbacks { get; private init; } = [];

    /// <summary>The key its room tokens and kick receipts are signed with, for the embedded room server; null when unknown (a separate backend and no NIVRA_ROOM_KEY).</summary>
    public string? RoomKey { get; private init; }

    /// <summary>Whether kicking is on: the hosted backend's configuration; a backend elsewhere sells no kick when it is off.</summary>
    public bool KicksOn => _server?.KicksOn ?? true;

    /// <summary>True when this process runs the backend itself.</summary>
    public bool IsHosted => _server is not null;

    /// <summary>True when the address was given (NIVRA_BACKEND_ADDRESS): never hosted here.</summary>
    public bool IsSeparate { get; }

    /// <summary>The name of the data an embedded backend of this copy serves (see <see cref="EmbeddedDataIdentity"/>); null for a separate one.</summary>
    public string? DataIdentity { get; private init; }

    /// <summary>False while the backend of another copy serves other data than this copy's: this copy then never takes it over.</summary>
    public bool MayTakeOver => _hostSharesData;

    /// <summary>The shared backend answered, naming its data: remembered for the day it stops answering. Any thread.</summary>
    public void HostAnswered(string? dataIdentity)
    {
        if (IsHosted || IsSeparate)
            return;
        bool shares = dataIdentity is not null && dataIdentity == DataIdentity;
        if (shares != _hostSharesData)
            Log.Info("backend", shares
                ? "the backend of the other copy serves this copy's data: it may be taken over here"
                : "the backend of the other copy serves other data (another user or data folder): it is never taken over here");
        _hostSharesData = shares;
    }

    /// <param name="clientVersionCode">The remote "version_code" an embedded backend serves unless NIVRA_BACKEND_VERSION_CODE says otherwise.</param>
    /// <param name="env">Reads an environment variable (null when unset).</param>
    /// <param name="moveBrokenDatabase">Move a database that cannot be opened aside and start with a fresh one.</param>
    /// <exception cref="ServiceStartException">No backend to talk to; the message says why.</exception>
    public static async Task<GameBackend> StartAsync(long clientVersionCode, Func<string, string?> env, bool moveBrokenDatabase = false)
    {
        if (env(AddressVariable) is { Length: > 0 } given)
        {
            var addresses = new List<Uri>();
            foreach (var one in given.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!Uri.TryCreate(one.EndsWith('/') ? one : one + "/", UriKind.Absolute, out var address))
                    throw new ServiceStartException($"{AddressVariable} '{one}' is not an absolute address such as http://127.0.0.1:5080");
                addresses.Add(address);
            }
            if (addresses.Count == 0)
                throw new ServiceStartException($"{AddressVariable} '{given}' names no address");
            Log.Info("backend", $"using the backend at {string.Join(", then ", addresses)}");
            return new GameBackend(addresses[0], null, isSeparate: true)
            {
                RoomKey = env("NIVRA_ROOM_KEY") is { Length: > 0 } key ? key : null,
                Fallbacks = addresses[1..],
            };
        }

        var options = EmbeddedOptions(clientVersionCode, env);
        var backend = new GameBackend(new Uri(options.Url.TrimEnd('/') + "/"), null, isSeparate: false) { RoomKey = options.RoomKey, DataIdentity = options.DataIdentity };
        await backend.HostOrShareAsync(options, moveBrokenDatabase);
        return backend;
    }

    /// <summary>
    /// Starts the embedded backend on the fixed address if nobody serves it; true when this process
    /// now hosts it. Used after the copy that hosted it has quit.
    /// </summary>
    public async Task<bool> TryTakeOverAsync(long clientVersionCode, Func<string, string?> env)
    {
        if (IsSeparate || IsHosted)
            return IsHosted;
        if (!_hostSharesData)
        {
            // Hosting our own data here would sign every player of that copy in to a database that does not know him.
            if (!_toldNotTakingOver)
                Log.Warning("backend", "the game service is away; it served other data than this copy's, so it is not taken over here: waiting for it to come back");
            _toldNotTakingOver = true;
            return false;
        }
        _toldNotTakingOver = false;
        try
        {
            _server = await BackendServer.StartAsync(EmbeddedOptions(clientVersionCode, env));
            Log.Info("backend", $"embedded backend on {_server.BaseAddress} (taken over)");
            return true;
        }
        catch (BackendStartException ex)
        {
            Log.Info("backend", $"the backend is not taken over: {ex.Message}");
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }

    private static BackendOptions EmbeddedOptions(long clientVersionCode, Func<string, string?> env)
    {
        var options = CommandLine.Parse([], env) ?? throw new ServiceStartException("the NIVRA_BACKEND_* settings do not parse:\n" + CommandLine.Usage);
        if (env("NIVRA_BACKEND_VERSION_CODE") is null)
            options = options with { VersionCode = clientVersionCode };
        return options with
        {
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            LoggerProvider = new BackendLogRoute(),
            RoomKey = EmbeddedRoomKey.Resolve(options),
            DataIdentity = EmbeddedDataIdentity.Of(options),
        };
    }

    private async Task HostOrShareAsync(BackendOptions options, bool moveBrokenDatabase)
    {
        try
        {
            _server = await BackendServer.StartAsync(options);
            Log.Info("backend", $"embedded backend on {_server.BaseAddress} (data in {options.DataDirectory})");
            return;
        }
        catch (BackendStartException ex) when (IsAddressInUse(ex))
        {
            if (await ServiceProbe.ProbeBackendAsync(Address) is not { } answer)
                throw new ServiceStartException($"the backend's port {Address.Port} is held by a program that is not Nivra's backend; free it, or set {AddressVariable}");
            _hostSharesData = answer.DataIdentity is not null && answer.DataIdentity == options.DataIdentity;
            Log.Info("backend", $"another copy of the game serves the backend: using the one at {Address}"
                + (_hostSharesData ? "" : " (over other data than this copy's: it is never taken over here)"));
        }
        catch (BackendStartException ex) when (ex.InnerException is SqliteException)
        {
            var database = Path.Combine(options.DataDirectory, BackendServer.DatabaseFileName);
            if (!moveBrokenDatabase)
                throw new ServiceStartException(
                    $"the backend's database {database} cannot be opened ({ex.InnerException.Message}); start with --move-broken-database to move it aside and begin with a fresh one", ex);
            var aside = MoveAside(database);
            Log.Warning("backend", $"the database {database} could not be opened ({ex.InnerException.Message}); moved it to {aside}");
            await HostOrShareAsync(options, moveBrokenDatabase: false);
        }
        catch (BackendStartException ex)
        {
            throw new ServiceStartException($"the embedded backend cannot start: {ex.Message}", ex);
        }
    }

    private static bool IsAddressInUse(Exception ex)
    {
        for (var e = ex.InnerException; e is not null; e = e.InnerException)
        {
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } || e.GetType().Name == "AddressInUseException")
                return true;
        }
        return false;
    }

    /// <summary>Renames the database and its log files to "*.broken-TIME"; returns the new name of the database.</summary>
    private static string MoveAside(string database)
    {
        var suffix = $".broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        foreach (var extra in new[] { "-wal", "-shm" })
        {
            if (File.Exists(database + extra))
                File.Move(database + extra, database + suffix + extra);
        }
        File.Move(database, database + suffix);
        return database + suffix;
    }
}
