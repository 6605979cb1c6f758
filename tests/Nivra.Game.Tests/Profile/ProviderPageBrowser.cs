using System.Net;
using Nivra.Services.SignIn;

namespace Nivra.Game.Tests.Profile;

/// <summary>
/// A browser for the game's sign-in that does what a player does on the development provider's page:
/// it is handed the page's address, and <see cref="SignInAsync"/> types the account name, submits, and
/// follows the redirect back to the game's loopback address. Real HTTP all the way.
/// </summary>
public sealed class ProviderPageBrowser : IBrowserLauncher
{
    private volatile Uri? _opened;

    /// <summary>How many times the game opened the browser.</summary>
    public int Opened { get; private set; }

    public bool Open(Uri address)
    {
        Opened++;
        _opened = address;
        return true;
    }

    /// <summary>True once the game has asked for a page that this browser has not answered yet.</summary>
    public bool IsOpen => _opened is not null;

    public async Task SignInAsync(string account)
    {
        var page = _opened ?? throw new InvalidOperationException("the game opened no sign-in page");
        _opened = null;
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        Assert.Contains("development sign-in", await http.GetStringAsync(page));
        var query = System.Web.HttpUtility.ParseQueryString(page.Query);
        var fields = query.AllKeys.ToDictionary(k => k!, k => query[k]!);
        fields["account"] = account;
        using var answer = await http.PostAsync(new Uri(page.GetLeftPart(UriPartial.Path)), new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        using var back = await http.GetAsync(answer.Headers.Location);
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);
    }
}
