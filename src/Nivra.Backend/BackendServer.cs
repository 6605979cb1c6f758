using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Config;
using Nivra.Backend.Economy;
using Nivra.Backend.Logging;
using Nivra.Backend.Seed;
using Nivra.Backend.Sessions;
using Nivra.Backend.SignIn;
using Nivra.Backend.Storage;

namespace Nivra.Backend;

/// <summary>
/// A running backend: HTTP on the options' URL over the data folder's database. Start it standalone or
/// inside the game process; dispose it to stop.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    public const string DatabaseFileName = "backend.db";

    /// <summary>How long a process sharing a PostgreSQL store trusts a ticket it has seen before reading it again: a revocation elsewhere takes at most this long.</summary>
    public static readonly TimeSpan SharedStoreTicketRecheck = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan PurgeEvery = TimeSpan.FromHours(1);

    /// <summary>For the OpenID providers' discovery documents, keys and token endpoints; one per process, as sockets are.</summary>
    private static readonly HttpClient SignInHttp = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly WebApplication _app;
    private readonly BackendServices _services;
    private readonly Timer _purge;

    private BackendServer(WebApplication app, BackendServices services, Uri baseAddress)
    {
        _app = app;
        _services = services;
        BaseAddress = baseAddress;
        // Expired tickets and sign-in grants are useless; dropping them keeps the tables small.
        _purge = new Timer(_ => _ = PurgeAsync(), null, PurgeEvery, PurgeEvery);
    }

    /// <summary>Every address the server listens on (the options' URLs, with real ports), the first being <see cref="BaseAddress"/>.</summary>
    public IReadOnlyList<Uri> Addresses => _app.Urls.Select(u => new Uri(u.EndsWith('/') ? u : u + "/")).ToList();

    /// <summary>Where the server listens, with the real port when the options asked for port 0.</summary>
    public Uri BaseAddress { get; }

    public string DataDirectory => _services.Options.DataDirectory;

    /// <summary>Size of the database file and its log, in bytes.</summary>
    public long DatabaseSizeBytes => _services.Store.SizeBytes;

    /// <summary>Whether the remote configuration turns kicking on now (any thread).</summary>
    public bool KicksOn => RoomPassEndpoints.KicksOn(_services);

    /// <summary>Raised on a worker thread after the remote configuration served has changed.</summary>
    public event Action? RemoteConfigChanged
    {
        add => _services.RemoteConfig.Changed += value;
        remove => _services.RemoteConfig.Changed -= value;
    }

    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        RefuseOpenDevelopmentSignIn(options);
        BackendServices? services = null;
        var app = BuildApp(options, () => services);
        try
        {
            services = CreateServices(options, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("backend"));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        try
        {
            MapRoutes(app, options, services);
            try
            {
                await app.StartAsync(ct);
            }
            catch (IOException e)
            {
                await app.DisposeAsync();
                throw new BackendStartException($"cannot listen on {options.Url}: {e.Message}", e);
            }
            var address = app.Urls.First();
            services.Log.LogInformation("Backend started on {Addresses}", string.Join(", ", app.Urls));
            if (services.DevOpenId is { } dev)
            {
                dev.Issuer = address.TrimEnd('/');
                services.OpenId.AddDevelopmentProvider(dev.Issuer, Providers.Google, Providers.Apple);
            }
            if (options.EnableDevelopmentSignIn && !BindAddress.AllLoopback(options.Url))
            {
                services.Log.LogWarning("WARNING: the development sign-in is on at {Address}, beyond this machine: anyone who reaches it can sign in as any account. " +
                    "Turn it off (--dev-signin off) unless this server is for development only.", address);
            }
            await services.Store.PurgeExpiredAsync(services.NowMs);
            return new BackendServer(app, services, new Uri(address.EndsWith('/') ? address : address + "/"));
        }
        catch
        {
            services.RemoteConfig.Dispose();
            services.Store.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _purge.DisposeAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _services.RemoteConfig.Dispose();
        _services.Store.Dispose();
    }

    private async Task PurgeAsync()
    {
        try
        {
            var purged = await _services.Store.PurgeExpiredAsync(_services.NowMs);
            _services.Log.LogInformation("Dropped {Count} expired tickets and sign-in grants", purged);
        }
        catch (Exception e) when (e is ObjectDisposedException or Microsoft.Data.Sqlite.SqliteException)
        {
            _services.Log.LogWarning("Dropping expired tickets failed: {Reason}", e.Message);
        }
    }

    /// <summary>The development sign-in lets anyone sign in as anyone: on an address others can reach only when the operator says so.</summary>
    private static void RefuseOpenDevelopmentSignIn(BackendOptions options)
    {
        if (options.EnableDevelopmentSignIn && !options.AllowDevelopmentSignInBeyondLoopback && !BindAddress.AllLoopback(options.Url))
        {
            throw new BackendStartException($"the development sign-in lets anyone sign in as any account, so it is not served on {options.Url}, " +
                "an address beyond this machine: turn it off (--dev-signin off), bind to loopback, or accept that with --dev-signin public");
        }
    }

    private static BackendServices CreateServices(BackendOptions options, ILogger log)
    {
        var seed = SeedData.Load(options.SeedFile);
        CheckWritable(options.DataDirectory);
        IBackendStore store;
        try
        {
            store = options.Store is { Length: > 0 } url
                ? Storage.Postgres.PostgresBackendStore.Open(url, seed.StartingBalances, options.MaxInventoryItems)
                : new SqliteBackendStore(Path.Combine(options.DataDirectory, DatabaseFileName), seed.StartingBalances, options.MaxInventoryItems);
        }
        catch (Npgsql.NpgsqlException e)
        {
            throw new BackendStartException($"cannot open the PostgreSQL database: {e.Message}", e);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new BackendStartException($"cannot open the database in {options.DataDirectory}: {e.Message}", e);
        }
        try
        {
            var shared = store as ISharedSettings;
            var key = SigningKey.Load(options.SigningKey, options.DataDirectory, shared);
            return new BackendServices(
                options,
                store,
                seed,
                new Catalogs(seed),
                new SessionService(store, options.Time, options.TicketLifetime, recheckAfter: options.Store is { Length: > 0 } ? SharedStoreTicketRecheck : null),
                new DevSignInService(store, options.Time, key, options.SignInIssuer, options.SignInAudience, options.SignInLifetime),
                new RemoteConfigService(seed, options.VersionCode, options.DataDirectory, log, shared),
                new CreditPolicy(options.CreditCoinsPerSecond, options.CreditBankCap, options.RewardedAdAllowancePerDay),
                log,
                new FoldedLog(log, options.Time, TimeSpan.FromMinutes(1)))
            {
                OpenId = new OpenIdSignIn(options.OpenIdProviders, options.Time, SignInHttp),
                DevOpenId = options.EnableDevelopmentSignIn ? new DevOpenIdProvider(store, options.Time, OpenIdKey.Load(options.DataDirectory, shared), key) : null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The signing key or the configuration watcher could not use the folder: a start refusal with its cause.
            store.Dispose();
            throw new BackendStartException($"cannot use the data folder {options.DataDirectory}: {e.Message}", e);
        }
        catch
        {
            // A refused start must not leave the database's writer thread, timer and connections running.
            store.Dispose();
            throw;
        }
    }

    /// <summary>A data folder that takes no writes (a read-only disk) refuses the start here, with its cause, before anything is opened.</summary>
    private static void CheckWritable(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N")),
                new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.DeleteOnClose });
            probe.WriteByte(0);
            probe.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendStartException($"the data folder {folder} cannot be written (a read-only or full disk?): {e.Message}", e);
        }
    }

    private static WebApplication BuildApp(BackendOptions options, Func<BackendServices?> services)
    {
        try
        {
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendStartException($"cannot use the data folder {options.DataDirectory}: {e.Message}", e);
        }
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = options.DataDirectory });
        builder.Logging.ClearProviders();
        // The host's own lines only from warnings up; ours at the level the options ask for.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("backend", options.MinimumLogLevel);
        if (options.LoggerProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
        }
        else
        {
            JsonLines.Add(builder.Logging, options.NodeId);
        }
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.AddRateLimiter(limiter => RateLimits.Configure(limiter, options, services));
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            // Above our own limits (RequestLimits), so that an over-long line or header block still gets the error body;
            // only beyond these does the server answer a bare 414 or 431.
            k.Limits.MaxRequestLineSize = 4 * RequestLimits.MaxRequestLineBytes;
            k.Limits.MaxRequestHeadersTotalSize = 2 * RequestLimits.MaxHeaderBytes;
        });

        return builder.Build();
    }

    private static void MapRoutes(WebApplication app, BackendOptions options, BackendServices services)
    {
        PrometheusMetrics.Map(app, services);
        RequestMetrics.Map(app, services);
        app.Use(async (context, next) =>
        {
            await ErrorHandling.Handle(context, async c =>
            {
                RequestLimits.Check(c.Request);
                if (c.Request.ContentLength > options.MaxRequestBodyBytes)
                {
                    throw ApiError.TooLarge(options.MaxRequestBodyBytes);
                }
                await next(c);
                if (c.Response.StatusCode == StatusCodes.Status405MethodNotAllowed && !c.Response.HasStarted)
                {
                    throw new ApiError(405, BackendErrorCodes.RouteNotFound, "MethodNotAllowed", "The game sent a request the service does not know.",
                        $"{c.Request.Method} is not served on {c.Request.Path}");
                }
            }, services);
        });
        app.UseRateLimiter();
        AuthEndpoints.Map(app, services);
        SessionEndpoints.Map(app, services);
        PlayerEndpoints.Map(app, services);
        EconomyEndpoints.Map(app, services);
        ConfigEndpoints.Map(app, services);
        Push.PushEndpoints.Map(app, services);
        AdvertEndpoints.Map(app, services);
        RoomPassEndpoints.Map(app, services);
        OpenIdEndpoints.Map(app, services);
        services.DevOpenId?.Map(app);
        app.MapFallback(context => throw new ApiError(404, BackendErrorCodes.RouteNotFound, "RouteNotFound",
            "The game sent a request the service does not know.", $"{context.Request.Method} {context.Request.Path} is not a route"));
    }
}
