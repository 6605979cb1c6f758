using Nivra.Engine;
using Nivra.Engine.Raylib;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Services.Advertising;
using Xunit.Abstractions;

namespace Nivra.Window.Tests;

/// <summary>
/// The dialog and the advert overlay drawn in the window, above a plain world, read back from the
/// screenshot. NIVRA_SHOTS=folder keeps the pictures for a look.
/// </summary>
public sealed class UiPanelScreenshotTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// File names are fixed per test (dialog.png, advert.png, coins-store.png), so tests can share
    /// a NIVRA_SHOTS folder without overwriting each other; otherwise the GUID keeps runs apart.
    /// </summary>
    private readonly string _folder = Environment.GetEnvironmentVariable("NIVRA_SHOTS")
        ?? Path.Combine(Path.GetTempPath(), "nivra-ui-shots-" + Guid.NewGuid().ToString("N"));

    public UiPanelScreenshotTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    [WindowFact]
    public void YesNoDialog_FillTank_ShowsItsPanelAndAGreenConfirmButton()
    {
        using var image = Shoot("dialog.png", _ => DialogManager.Instance!.ShowNewPopUp(DialogManager.RequstedAction.FillTank, null, null, null));

        // The dark rounded panel in the middle, the green yes button bottom right of it, the grey no button left.
        Assert.True(image.CountNear(400, 220, 880, 300, 31, 36, 48, tolerance: 25) > 10_000, "the dialog panel is missing");
        Assert.True(image.CountNear(660, 440, 860, 490, 51, 173, 84, tolerance: 40) > 3_000, "the green yes button is missing");
        Assert.True(image.CountNear(420, 440, 620, 490, 77, 82, 97, tolerance: 30) > 3_000, "the no button is missing");
    }

    [WindowFact]
    public void AdvertOverlay_ShowsTheCreativeAndItsCountdown()
    {
        // The overlay is looked up inside the callback because the scene is set up only when the
        // host opens.
        using var image = Shoot("advert.png", _ =>
            Overlay().Present(new AdCreative("v", AdvertisingOptions.InterstitialPlacement, "Coupe", "In the garage now for 12000 coins", null, 5, 0), _ => { }));

        // Full-screen dark backdrop, the orange headline and the countdown top right.
        Assert.True(image.CountNear(0, 100, 300, 600, 13, 15, 23, tolerance: 10) > 100_000, "the overlay backdrop is missing");
        Assert.True(image.CountNear(400, 150, 880, 450, 31, 36, 48, tolerance: 25) > 50_000, "the picture placeholder is missing");
        // Thin glyphs fill little of their box, so the text thresholds are low: 150 of 200 x 60 =
        // 12,000 pixels here, against 100,000 of 150,000 for the backdrop.
        Assert.True(image.CountNear(540, 520, 740, 580, 250, 158, 33, tolerance: 60) > 150, "the headline is missing");
        Assert.True(image.CountNear(900, 20, 1200, 60, 242, 245, 250, tolerance: 60) > 60, "the countdown is missing");
    }

    [WindowFact]
    public void CoinsStore_ShowsTheBalanceAndTheFreeCoinsButton()
    {
        using var image = Shoot("coins-store.png", _ =>
        {
            var store = DialogManager.Instance!.coinsStoreManager!;
            store.GameObject.SetActive(true);
            store.moneyText.Content = "1500";
            // As when a rewarded advert has loaded.
            store.FreeCoinsButton.GameObject.SetActive(true);
        });

        Assert.True(image.CountNear(340, 180, 940, 240, 31, 36, 48, tolerance: 25) > 10_000, "the store panel is missing");
        Assert.True(image.CountNear(660, 480, 940, 540, 250, 158, 33, tolerance: 40) > 3_000, "the orange free-coins button is missing");
    }

    public void Dispose()
    {
        // Pictures are kept only when the variable is set. Otherwise the folder is deleted, and an
        // IOException, such as from a file still in use, does not fail the test.
        if (Environment.GetEnvironmentVariable("NIVRA_SHOTS") is not null)
            return;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static AdOverlay Overlay() => GameObject.FindObjectOfType<AdOverlay>()!;

    // Builds the panels over a plain world, lets <paramref name="open"/> open one, and shoots frame 30.
    private ScreenshotImage Shoot(string name, Action<WindowHost> open)
    {
        var path = Path.Combine(_folder, name);
        var host = new WindowHost(new WindowOptions { Mute = true, Frames = 30, ScreenshotPath = path });
        host.Opened += h =>
        {
            h.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
            h.Runtime.AddSystem(GameServices.Create(h.Runtime, new Uri("http://127.0.0.1:9/")));
            var camera = new GameObject("Camera").AddComponent<Nivra.Engine.Rendering.Camera>();
            // Roughly (115, 153, 191) in bytes, at least 84 per channel away from the panel's (31,
            // 36, 48), so bare background is not counted as panel.
            camera.ClearColor = new Color(0.45f, 0.6f, 0.75f);
            DialogView.Build(UiBuilder.Canvas("Hud").Transform);
            open(h);
        };
        // Run returns after the 30 frames, so the file is loaded only after a zero exit code. The
        // caller owns the returned image and disposes it.
        Assert.Equal(0, host.Run());
        _output.WriteLine($"screenshot: {path}");
        return ScreenshotImage.Load(path);
    }
}
