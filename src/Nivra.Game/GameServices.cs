using Nivra.Engine;
using Nivra.Platform;

namespace Nivra;

/// <summary>
/// The platform services the game's components call, as interfaces only (the adapters behind them
/// live in platform/adapters), handed in by whoever composes the game (the executable, a test).
/// Held by the runtime, so each world sees its own.
/// </summary>
public sealed partial class GameServices : EngineSystem
{
    public GameServices(
        IBackendService backend,
        IRemoteConfiguration remoteConfig,
        IAdvertising advertising,
        ILocalization localization,
        IMultiplayerService multiplayer,
        RoomServerAddress roomServer,
        GameOptions? options = null,
        IPushMessaging? push = null,
        IVoiceInput? voice = null,
        ISignInProvider? googleSignIn = null,
        ISignInProvider? appleSignIn = null)
    {
        Backend = backend;
        RemoteConfig = remoteConfig;
        Advertising = advertising;
        Localization = localization;
        Multiplayer = multiplayer;
        RoomServer = roomServer;
        Options = options ?? new GameOptions();
        Push = push ?? new Platform.Adapters.NoPushMessaging();
        Voice = voice ?? new Platform.Adapters.NoVoiceInput();
        GoogleSignIn = googleSignIn ?? new Platform.Adapters.UnavailableSignIn("Google");
        AppleSignIn = appleSignIn ?? new Platform.Adapters.UnavailableSignIn("Apple");
    }

    /// <summary>The services of the current world; fails clearly when the game was not registered.</summary>
    public static GameServices Current =>
        Runtime.Require.GetSystem<GameServices>()
        ?? throw new InvalidOperationException("the game's services are not registered; call NivraGame.Register first");

    public IBackendService Backend { get; }

    public IRemoteConfiguration RemoteConfig { get; }

    public IAdvertising Advertising { get; }

    public ILocalization Localization { get; }

    /// <summary>The room server's client, owned for the game's lifetime by the multiplayer bridge.</summary>
    public IMultiplayerService Multiplayer { get; }

    /// <summary>Where the room server listens (the embedded one unless the executable was told otherwise).</summary>
    public RoomServerAddress RoomServer { get; }

    public IPushMessaging Push { get; }

    public IVoiceInput Voice { get; }

    public ISignInProvider GoogleSignIn { get; }

    public ISignInProvider AppleSignIn { get; }

    public GameOptions Options { get; }

    protected override void Shutdown()
    {
        Push.Stop();
        Multiplayer.Dispose();
        (Backend as IDisposable)?.Dispose();
    }
}
