using Microsoft.Extensions.Logging;
using Nivra.Backend.Config;
using Nivra.Backend.Economy;
using Nivra.Backend.Logging;
using Nivra.Backend.Seed;
using Nivra.Backend.Sessions;
using Nivra.Backend.SignIn;
using Nivra.Backend.Storage;

namespace Nivra.Backend.Api;

/// <summary>What the route handlers share; built once per server.</summary>
public sealed record BackendServices(
    BackendOptions Options,
    IBackendStore Store,
    SeedData Seed,
    Catalogs Catalogs,
    SessionService Sessions,
    DevSignInService SignIn,
    RemoteConfigService RemoteConfig,
    CreditPolicy Credits,
    ILogger Log,
    FoldedLog Folded)
{
    /// <summary>Sign-in with OpenID providers (the development one included).</summary>
    public required OpenIdSignIn OpenId { get; init; }

    /// <summary>The development OpenID provider, when the development sign-in is on.</summary>
    public DevOpenIdProvider? DevOpenId { get; init; }

    public long NowMs => Options.Time.GetUtcNow().ToUnixTimeMilliseconds();
}
