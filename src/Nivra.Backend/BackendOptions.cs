using Microsoft.Extensions.Logging;

namespace Nivra.Backend;

/// <summary>Settings of one backend instance. Every secret is a setting or generated into the data folder.</summary>
public sealed record BackendOptions
{
    /// <summary>Folder holding the database, the signing key and the operator's remote configuration file.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Listen address; port 0 picks a free port. Loopback unless an operator says otherwise.</summary>
    /// <remarks>Several URLs separated by ';' are all served; the first is the one the server reports as its address.</remarks>
    public string Url { get; init; } = "http://127.0.0.1:5080";

    /// <summary>A PostgreSQL database (postgres://user:password@host:port/database) that several backend processes share; null keeps SQLite in the data folder.</summary>
    public string? Store { get; init; }

    /// <summary>Key for the admin routes; null or empty turns them off.</summary>
    public string? AdminKey { get; init; }

    /// <summary>Default of the remote "version_code": the client's own version code.</summary>
    public long VersionCode { get; init; } = 1;

    /// <summary>Coins play can earn per second of wall time (drifting pays one per second).</summary>
    public double CreditCoinsPerSecond { get; init; } = 1;

    /// <summary>Most coins that wall time can bank between two credits (6 hours of drifting).</summary>
    public int CreditBankCap { get; init; } = 6 * 3600;

    /// <summary>Coins a player may credit per UTC day beyond the time bank, for rewarded adverts (4 adverts of 50).</summary>
    public int RewardedAdAllowancePerDay { get; init; } = 200;

    /// <summary>Seconds an advert stays before it can be closed; a rewarded view pays only after them.</summary>
    public int AdvertCountdownSeconds { get; init; } = 5;

    /// <summary>Fewest seconds between two interstitials one player is shown (none in his first session); 0 paces only the first session.</summary>
    public int InterstitialIntervalSeconds { get; init; } = 300;

    /// <summary>Whether a player's first session goes without interstitials (tests of other flows turn it off).</summary>
    public bool InterstitialsFreeFirstSession { get; init; } = true;

    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Larger request bodies are refused with 413.</summary>
    public long MaxRequestBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Catalogs, title data and remote configuration defaults; null uses the built-in seed.</summary>
    public string? SeedFile { get; init; }

    /// <summary>
    /// OpenID providers players sign in with ("Google", "Apple"); a name not listed is served by the
    /// development provider while the development sign-in is on.
    /// </summary>
    public IReadOnlyList<SignIn.OpenIdProviderOptions> OpenIdProviders { get; init; } = [];

    /// <summary>Serves the development sign-in provider's routes.</summary>
    public bool EnableDevelopmentSignIn { get; init; } = true;

    /// <summary>
    /// The development sign-in lets anyone sign in as anyone, so with it on a start on an address other
    /// than loopback is refused unless this says the operator wants exactly that (then a warning is logged).
    /// </summary>
    public bool AllowDevelopmentSignInBeyondLoopback { get; init; }

    /// <summary>Requests a session ticket may make per second, sustained; 0 turns the per-player limit off.</summary>
    public int PlayerRequestsPerSecond { get; init; } = 50;

    /// <summary>Requests a session ticket may make at once, above the sustained rate.</summary>
    public int PlayerRequestBurst { get; init; } = 500;

    /// <summary>Logins and sign-in grants one address may ask for per second, sustained; 0 turns the per-address limit off.</summary>
    public int AddressSignInsPerSecond { get; init; } = 20;

    /// <summary>Logins and sign-in grants one address may ask for at once, above the sustained rate.</summary>
    public int AddressSignInBurst { get; init; } = 500;

    /// <summary>Items one player may hold; a purchase past it is refused.</summary>
    public int MaxInventoryItems { get; init; } = 2000;

    /// <summary>Issuer and audience the development Apple-style tokens carry and the logins check.</summary>
    public string SignInIssuer { get; init; } = "nivra-dev-signin";
    public string SignInAudience { get; init; } = "nivra.game";

    /// <summary>How long an issued server auth code or identity token stays usable.</summary>
    public TimeSpan SignInLifetime { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Base64 HMAC key for identity tokens; null reads or generates the key file in the data folder.</summary>
    public string? SigningKey { get; init; }

    /// <summary>The base64 key shared with the room servers, which signs room tokens and kick receipts; none turns both off.</summary>
    public string? RoomKey { get; init; }

    /// <summary>
    /// An opaque name of the data this backend serves, answered by the health check in
    /// <see cref="Nivra.Backend.Client.BackendRoutes.DataIdentityHeader"/>, so copies of the game can tell whether they
    /// share that data before taking the backend over; null answers none.
    /// </summary>
    public string? DataIdentity { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Information;

    /// <summary>This process's name in its log lines; unique per process unless an operator names it.</summary>
    public string NodeId { get; init; } = $"{Environment.MachineName}-{Environment.ProcessId}";

    /// <summary>Where log lines go; null writes JSON lines to the console.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>The clock; tests pass a stepped one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
