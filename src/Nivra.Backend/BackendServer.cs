using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nivra.Backend.Api;
using Nivra.Backend.Client;
using Nivra.Backend.Config;
using Nivra.Backend.Economy;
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

    private static readonly TimeSpan PurgeEvery = TimeSpan.FromHours(1);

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

    /// <summary>Where the server listens, with the real port when the options asked for port 0.</summary>
    public Uri BaseAddress { get; }

    public string DataDirectory => _services.Options.DataDirectory;

    /// <summary>Size of the database file and its log, in bytes.</summary>
    public long DatabaseSizeBytes => _services.Store.SizeBytes;

    /// <summary>Raised on a worker thread after the remote configuration served has changed.</summary>
    public event Action? RemoteConfigChanged
    {
        add => _services.RemoteConfig.Changed += value;
        remove => _services.RemoteConfig.Changed -= value;
    }

    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        var app = BuildApp(options);
        BackendServices services;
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
            services.Log.LogInformation("Backend started on {Address}", address);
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

    private static BackendServices CreateServices(BackendOptions options, ILogger log)
    {
        var seed = SeedData.Load(options.SeedFile);
        IBackendStore store;
        try
        {
            store = new SqliteBackendStore(Path.Combine(options.DataDirectory, DatabaseFileName), seed.StartingBalances);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            throw new BackendStartException($"cannot open the database in {options.DataDirectory}: {e.Message}", e);
        }
        try
        {
            var key = SigningKey.Load(options.SigningKey, options.DataDirectory);
            return new BackendServices(
                options,
                store,
                seed,
                new Catalogs(seed),
                new SessionService(store, options.Time, options.TicketLifetime),
                new DevSignInService(store, options.Time, key, options.SignInIssuer, options.SignInAudience, options.SignInLifetime),
                new RemoteConfigService(seed, options.VersionCode, options.DataDirectory, log),
                new CreditPolicy(options.CreditCoinsPerSecond, options.CreditBankCap, options.RewardedAdAllowancePerDay),
                log);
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

    private static WebApplication BuildApp(BackendOptions options)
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
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedHostLifetime>();
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
        });

        return builder.Build();
    }

    private static void MapRoutes(WebApplication app, BackendOptions options, BackendServices services)
    {
        app.Use(async (context, next) =>
        {
            await ErrorHandling.Handle(context, async c =>
            {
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
            }, services.Log, options.MaxRequestBodyBytes);
        });
        AuthEndpoints.Map(app, services);
        PlayerEndpoints.Map(app, services);
        EconomyEndpoints.Map(app, services);
        ConfigEndpoints.Map(app, services);
        AdvertEndpoints.Map(app, services);
        app.MapFallback(context => throw new ApiError(404, BackendErrorCodes.RouteNotFound, "RouteNotFound",
            "The game sent a request the service does not know.", $"{context.Request.Method} {context.Request.Path} is not a route"));
    }
}
