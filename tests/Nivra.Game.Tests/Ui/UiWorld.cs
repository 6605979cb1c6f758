using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Services.Advertising;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Ui;

/// <summary>
/// A headless world with the game's services against a real backend on loopback (or none), the
/// dialog, popup, advert overlay, advert manager and coins store built as the world scene has them.
/// </summary>
internal sealed class UiWorld : IAsyncDisposable
{
    private readonly LoopbackBackend? _backend;

    private UiWorld(LoopbackBackend? backend, Uri address, AdvertisingOptions? adverts, IDictionary<string, object>? remoteDefaults)
    {
        _backend = backend;
        Host = new HeadlessHost();
        Host.Runtime.AddSystem(new InputSystem(Input));
        Host.Runtime.AddSystem(new UiSystem());
        Host.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
        Services = GameServices.Create(Host.Runtime, address, advertising: adverts, localization: new LocalizationOptions { ForcedLanguage = "English" });
        Host.Runtime.AddSystem(Services);
        if (remoteDefaults is not null)
            Services.RemoteConfig.SetDefaultsAsync(remoteDefaults).GetAwaiter().GetResult();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Dialog = DialogView.Build(canvas.Transform);
        BuildLoading(canvas.Transform);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public GameServices Services { get; }

    public DialogManager Dialog { get; }

    public LoopbackBackend? Backend => _backend;

    /// <param name="interstitialIntervalSeconds">Paces interstitials as a deployed backend does; unpaced when null.</param>
    public static async Task<UiWorld> StartAsync(bool withBackend = true, AdvertisingOptions? adverts = null, IDictionary<string, object>? remoteDefaults = null,
        int? interstitialIntervalSeconds = null)
    {
        if (!withBackend)
            return new UiWorld(null, new Uri("http://127.0.0.1:9/"), adverts, remoteDefaults);
        // Adverts that may be closed at once: the tests step game time faster than the wall clock.
        var backend = await LoopbackBackend.StartAsync(advertCountdownSeconds: 0, creditCoinsPerSecond: 100_000_000, roomKey: Nivra.Passes.RoomPasses.NewKey(),
            interstitialIntervalSeconds: interstitialIntervalSeconds);
        return new UiWorld(backend, backend.BaseAddress, adverts, remoteDefaults);
    }

    /// <summary>Signs in as a guest (a new one unless <paramref name="deviceId"/> is given) and puts the profile facade into the world.</summary>
    public async Task<string> LoginAsync(string? deviceId = null)
    {
        var login = await Services.Backend.LoginWithDeviceAsync(deviceId ?? Guid.NewGuid().ToString("N"));
        new GameObject("PlayFabManager").AddComponent<Nivra.PlayFab.PlayFabManager>();
        Host.Runtime.MakeCurrent();
        return login.PlayerId;
    }

    /// <summary>Gives the signed-in player coins through the real credit route and mirrors the balance.</summary>
    public async Task FundAsync(int coins)
    {
        var credit = await Services.Backend.AddVirtualCurrencyAsync("GO", coins, Guid.NewGuid().ToString("N"));
        Host.Runtime.MakeCurrent();
        Nivra.PlayFab.PlayFabManager.Instance!.PlayerMoney = credit.Balance;
    }

    /// <summary>The full loading indicator (the manager's child 1) or the small one (child 0) is on.</summary>
    public static bool Loading(bool full) => LoadingManager.Instance!.Transform.GetChild(full ? 1 : 0).GameObject.ActiveSelf;

    /// <summary>Steps frames until the condition holds, yielding to the real servers in between.</summary>
    public Task<bool> StepUntilAsync(Func<bool> condition) => Host.StepUntilAsync(condition, TimeSpan.FromSeconds(20));

    public void Click(Component element) => Host.Click(Input, element);

    // The waiting displays, as the world scene has them: child 0 the small indicator, child 1 the full one.
    private static void BuildLoading(Transform canvas)
    {
        var root = UiBuilder.Stretched("LoadingManager", canvas);
        UiBuilder.Stretched("SmallLoading", root.Transform).SetActive(false);
        UiBuilder.Stretched("FullLoading", root.Transform).SetActive(false);
        var panel = UiBuilder.Stretched("LoadingMainPanal", canvas);
        panel.SetActive(false);
        root.AddComponent<LoadingManager>().LoadingMainPanal = panel;
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (_backend is not null)
            await _backend.DisposeAsync();
    }
}
