using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nivra.Services.SignIn;

/// <summary>
/// Where the browser brings the provider's answer back to the game: a listener on a free loopback
/// port of this machine (a native app's redirect), answering the browser with a short page.
/// </summary>
public sealed class LoopbackRedirect : IDisposable
{
    private readonly HttpListener _listener = new();

    public LoopbackRedirect()
    {
        // A free port: the listener itself cannot be asked for port 0.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        Address = new Uri($"http://127.0.0.1:{Port}/signin/");
        _listener.Prefixes.Add(Address.AbsoluteUri);
        _listener.Start();
    }

    public int Port { get; }

    public Uri Address { get; }

    /// <summary>The query of the first request to the redirect address; the browser is told to go back to the game.</summary>
    public async Task<string> WaitAsync(CancellationToken ct)
    {
        using var stop = ct.Register(_listener.Stop);
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException && ct.IsCancellationRequested)
            {
                throw new OperationCanceledException(ct);
            }
            // Browsers also ask for a site icon: only the redirect itself is the answer.
            if (context.Request.Url?.AbsolutePath.TrimEnd('/') != Address.AbsolutePath.TrimEnd('/'))
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                continue;
            }
            bool signedIn = context.Request.QueryString["code"] is not null;
            var page = Encoding.UTF8.GetBytes(
                "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Nivra</title></head>" +
                "<body style=\"background:#151821;color:#eef0f5;font-family:sans-serif;text-align:center;padding-top:20vh\">" +
                (signedIn ? "<h1>Signed in</h1><p>You can close this page and go back to Nivra.</p>" : "<h1>Sign-in not finished</h1><p>Go back to Nivra to try again.</p>") +
                "</body></html>");
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.ContentLength64 = page.Length;
            await context.Response.OutputStream.WriteAsync(page, ct).ConfigureAwait(false);
            context.Response.Close();
            return context.Request.Url.Query;
        }
    }

    public void Dispose() => _listener.Close();
}
