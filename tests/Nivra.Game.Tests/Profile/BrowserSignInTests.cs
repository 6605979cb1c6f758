/*
 * Runs the account sign-in through a real headless chromium against the loopback backend: first a
 * cancel, then a completed sign-in as a named account. The game hands the browser an address,
 * ActAsync opens it and acts on the page, and the world is stepped until the matching panel shows.
 * The fact attribute decides at discovery whether the test is skipped.
 */
using Nivra.PlayFab;
using PuppeteerSharp;

namespace Nivra.Game.Tests.Profile;

/// <summary>A test that needs Debian's chromium; skipped without it, unless NIVRA_REQUIRE_BROWSER=1 (CI) makes its absence a failure.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        // With the variable set to "1" no skip is set, so the test runs and fails on a machine
        // without chromium.
        if (ChromiumPageBrowser.Executable is null && Environment.GetEnvironmentVariable("NIVRA_REQUIRE_BROWSER") != "1")
            Skip = "chromium is not installed (Debian: apt-get install chromium)";
    }
}

/// <summary>The account sign-in end to end: the game, the system browser (chromium), the backend's development OpenID provider.</summary>
public sealed class BrowserSignInTests
{
    [BrowserFact]
    public async Task GoogleSignIn_InTheBrowser_SignsInAsTheNamedAccount_AndACancelComesBackToTheButtons()
    {
        await using var backend = await LoopbackBackend.StartAsync();
        await using var chromium = new ChromiumPageBrowser();
        using var world = ProfileWorld.Create(backend.BaseAddress, browser: chromium).LoadWorld();
        var method = world.Find<SignInMethod>();

        world.Click(method.LoginBtn);
        Assert.True(await world.Until(() => chromium.IsOpen), "the game opened no browser");
        // The navigation wait starts before the click; the other way round, a fast page change
        // could be over before anyone waits for it.
        await chromium.ActAsync(page => Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button.cancel")));
        Assert.True(await world.Until(() => world.Shown("SignInMethodPanal")), "a cancelled sign-in did not come back to the buttons");

        world.Click(method.LoginBtn);
        // ActAsync cleared the earlier address, so IsOpen turning true again proves that the
        // second click opened a new page.
        Assert.True(await world.Until(() => chromium.IsOpen), "the game opened no browser the second time");
        var after = await chromium.ActAsync(async page =>
        {
            Assert.Contains("development sign-in", await page.GetContentAsync());
            await page.TypeAsync("#account", "erin");
            // A screenshot is saved when NIVRA_SHOTS names a folder; otherwise this step does
            // nothing.
            if (Environment.GetEnvironmentVariable("NIVRA_SHOTS") is { } folder)
                await page.ScreenshotAsync(Path.Combine(folder, "signin-page.png"));
            await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button.go"));
        });
        Assert.Contains("Signed in", await after.GetContentAsync());
        Assert.True(await world.Until(() => world.Shown("UsernamePanal")), "the signed-in player was not asked for his name");
        Assert.Equal("google", world.Host.Runtime.GetSystem<Engine.Storage.SettingsSystem>()!.Store.GetString("LoginProvider"));
    }
}
