using Nivra.Backend.Client;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Network;
using Nivra.PlayFab;

namespace Nivra.Game.Tests.Profile;

/// <summary>
/// "MapScene" in a headless world against a real backend on loopback, with a profile folder on disk
/// (so a second world on the same folder is the same device's next start). Records the hand-overs
/// to the network connection.
/// </summary>
internal sealed class ProfileWorld : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private ProfileWorld(Uri backend, string profileFolder, Nivra.Services.SignIn.IBrowserLauncher? browser)
    {
        ProfileFolder = profileFolder;
        Host = new HeadlessHost();
        Host.Runtime.AddSystem(new SettingsSystem(StoredSettings.Open(profileFolder)));
        Host.Runtime.AddSystem(new InputSystem(Input));
        Host.Runtime.AddSystem(new UiSystem());
        Services = GameServices.Create(Host.Runtime, backend, browser: browser ?? Browser);
        NivraGame.Register(Host.Runtime, Services);
    }

    public HeadlessHost Host { get; }

    /// <summary>Where the game's account sign-in opens the provider's page.</summary>
    public ProviderPageBrowser Browser { get; } = new();

    public ScriptedInput Input { get; } = new();

    public GameServices Services { get; }

    public string ProfileFolder { get; }

    /// <summary>How often the sign-in handed over to the connection.</summary>
    public int HandOvers { get; private set; }

    public PlayFabManager Profile => PlayFabManager.Instance!;

    public List<string> Notices { get; } = new();

    /// <summary>A world on <paramref name="profileFolder"/> (a new one when null), "MapScene" not loaded yet.</summary>
    public static ProfileWorld Create(Uri backend, string? profileFolder = null, Nivra.Services.SignIn.IBrowserLauncher? browser = null) =>
        new(backend, profileFolder ?? NewFolder(), browser);

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "nivra-profile-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Loads "MapScene", which starts the sign-in.</summary>
    public ProfileWorld LoadWorld()
    {
        PlayFabManager.NoticeShown += Notices.Add;
        Host.Runtime.Scenes.LoadScene(NivraGame.WorldScene);
        Host.Step(2);
        ConnectToPhoton.Instance!.ConnectionStarted += () => HandOvers++;
        return this;
    }

    public T Find<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    public GameObject Panel(string name) => GameObject.Find(name) ?? FindInactive(name);

    public bool Shown(string name) => Panel(name).ActiveInHierarchy;

    public Task<bool> Until(Func<bool> condition) => Host.StepUntilAsync(condition, Patience);

    public void Click(Selectable control) => Host.Click(Input, control);

    /// <summary>Signs in as <paramref name="account"/> on the provider's page, once the game has opened it.</summary>
    public async Task ChooseAccountAsync(string account)
    {
        Assert.True(await Until(() => Browser.IsOpen), "the game opened no sign-in page");
        await Browser.SignInAsync(account);
    }

    public void Dispose()
    {
        PlayFabManager.NoticeShown -= Notices.Add;
        Host.Dispose();
    }

    /// <summary>A client of its own signed in as a new guest (another player on the same backend).</summary>
    public static async Task<BackendClient> OtherPlayerAsync(Uri backend)
    {
        var client = new BackendClient(backend);
        await client.LoginWithDeviceAsync(Guid.NewGuid().ToString("N"));
        return client;
    }

    private static GameObject FindInactive(string name) =>
        GameObject.FindObjectsOfType<RectTransform>(includeInactive: true).First(t => t.GameObject.Name == name).GameObject;
}
