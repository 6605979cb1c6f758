using PuppeteerSharp;
using Nivra.Services.SignIn;

namespace Nivra.Game.Tests.Profile;

/// <summary>
/// Debian's chromium, headless, as the player's browser: the game hands it the provider's page and
/// the test acts on it as a player would (types the name, presses a button). Never downloads a browser.
/// </summary>
public sealed class ChromiumPageBrowser : IBrowserLauncher, IAsyncDisposable
{
    private readonly string _profile = Path.Combine(Path.GetTempPath(), "nivra-chromium-" + Guid.NewGuid().ToString("N"));
    private volatile Uri? _opened;
    private IBrowser? _browser;

    public static string? Executable => new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    public bool IsOpen => _opened is not null;

    public bool Open(Uri address)
    {
        _opened = address;
        return true;
    }

    /// <summary>Opens the page the game asked for, then does <paramref name="act"/> on it; answers the page after it.</summary>
    public async Task<IPage> ActAsync(Func<IPage, Task> act)
    {
        var address = _opened ?? throw new InvalidOperationException("the game opened no sign-in page");
        _opened = null;
        _browser ??= await Puppeteer.LaunchAsync(new LaunchOptions
        {
            Headless = true,
            ExecutablePath = Executable,
            UserDataDir = _profile,
            // Root cannot run chromium's sandbox; a player's browser keeps it.
            Args = [.. Environment.UserName == "root" ? ["--no-sandbox"] : Array.Empty<string>(),
                "--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run"],
        });
        var page = await _browser.NewPageAsync();
        await page.GoToAsync(address.AbsoluteUri);
        await act(page);
        return page;
    }

    public async ValueTask DisposeAsync()
    {
        if (_browser is not null)
            await _browser.DisposeAsync();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
            // chromium may still hold a lock file for a moment; the folder is temporary.
        }
    }
}
