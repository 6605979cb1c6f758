using Nivra.Backend.Client;
using Nivra.Engine;
using Nivra.Platform;
using Nivra.Platform.Adapters;
using Nivra.Services.Advertising;
using Nivra.Services.Localization;
using Nivra.Services.RemoteConfig;

namespace Nivra;

// The usual composition of the adapters; the only place that builds the concrete clients.
public sealed partial class GameServices
{
    /// <summary>
    /// A backend client at <paramref name="backendAddress"/> whose answers come back on
    /// <paramref name="runtime"/>'s main thread, the layers built on it, and a room-server client
    /// for <paramref name="roomServer"/> (the embedded default ports when null). <paramref name="push"/>
    /// builds the push layer over the same backend client; none when null.
    /// </summary>
    public static GameServices Create(Runtime runtime, Uri backendAddress, GameOptions? options = null,
        LocalizationOptions? localization = null, AdvertisingOptions? advertising = null, RoomServerAddress? roomServer = null,
        Func<BackendClient, IPushMessaging>? push = null, IVoiceInput? voice = null, Services.SignIn.IBrowserLauncher? browser = null,
        IReadOnlyList<Uri>? backendFallbacks = null)
    {
        var backend = new BackendClient(backendAddress, postToMainThread: runtime.MainThread.Post, fallbacks: backendFallbacks);
        return new GameServices(
            new BackendAdapter(backend),
            new RemoteConfigAdapter(new RemoteConfigClient(new BackendRemoteConfigSource(backend)), runtime.MainThread),
            new AdvertisingAdapter(new AdvertisingService(advertising ?? new AdvertisingOptions(), runtime.MainThread, new BackendAdvertSource(backend))),
            new LocalizationAdapter(new LocalizationLookup(localization)),
            new RealtimeMultiplayer(),
            roomServer ?? RoomServerAddress.Loopback,
            options,
            push?.Invoke(backend),
            voice,
            BrowserSignIn.Create(Services.SignIn.SignInKind.Google, backend, runtime.MainThread, browser),
            BrowserSignIn.Create(Services.SignIn.SignInKind.Apple, backend, runtime.MainThread, browser));
    }
}
