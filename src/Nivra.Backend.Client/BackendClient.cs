using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Client;

/// <summary>
/// Typed client of the backend service. Thread-safe: any thread may call it and several requests may be
/// under way at once. A login keeps its session ticket for every later call.
/// </summary>
public sealed partial class BackendClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly bool _ownsHttp;
    private readonly Action<Action>? _postToMainThread;
    private volatile string? _ticket;
    private volatile string? _playerId;

    private readonly Uri[] _addresses;
    private volatile int _current;

    /// <param name="baseAddress">Where the backend listens, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="httpClient">A client to share; when null the backend client makes and owns one.</param>
    /// <param name="postToMainThread">Queues an action on the game's main thread; used by the callback helpers.</param>
    /// <param name="fallbacks">Other addresses of the same backend, moved to in turn when one cannot be reached.</param>
    public BackendClient(Uri baseAddress, HttpClient? httpClient = null, Action<Action>? postToMainThread = null, IReadOnlyList<Uri>? fallbacks = null)
    {
        _addresses = [baseAddress, .. fallbacks ?? []];
        _ownsHttp = httpClient is null;
        _http = httpClient ?? new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        _postToMainThread = postToMainThread;
    }

    /// <summary>The address requests go to now: the first, or the one moved to after it could not be reached.</summary>
    public Uri BaseAddress => _addresses[_current];

    /// <summary>True once a login has succeeded.</summary>
    public bool IsLoggedIn => _ticket is not null;

    /// <summary>The player id of the last successful login; null before.</summary>
    public string? PlayerId => _playerId;

    /// <summary>Forgets the session ticket; the next call needing a login fails until a new login.</summary>
    public void LogOut()
    {
        _ticket = null;
        _playerId = null;
    }

    public void Dispose()
    {
        if (_ownsHttp)
        {
            _http.Dispose();
        }
    }

    // Sent to each address at most once, in turn from the current one, moving on only when nothing
    // answered the connection there: a request the backend may have taken is never sent twice.
    private async Task<TResponse> SendAsync<TRequest, TResponse>(
        HttpMethod method, string route, TRequest? body, JsonTypeInfo<TRequest> requestType,
        JsonTypeInfo<TResponse> responseType, CancellationToken ct, string? adminKey = null)
    {
        for (int tried = 1; ; tried++)
        {
            int at = _current;
            try
            {
                return await SendToAsync(_addresses[at], method, route, body, requestType, responseType, ct, adminKey).ConfigureAwait(false);
            }
            catch (BackendUnavailableException e) when (tried < _addresses.Length && e.InnerException is HttpRequestException { InnerException: System.Net.Sockets.SocketException })
            {
                Interlocked.CompareExchange(ref _current, (at + 1) % _addresses.Length, at);
            }
        }
    }

    private async Task<TResponse> SendToAsync<TRequest, TResponse>(Uri address,
        HttpMethod method, string route, TRequest? body, JsonTypeInfo<TRequest> requestType,
        JsonTypeInfo<TResponse> responseType, CancellationToken ct, string? adminKey)
    {
        using var request = new HttpRequestMessage(method, new Uri(address, route));
        if (body is not null)
        {
            request.Content = JsonContent.Create(body, requestType);
        }
        var ticket = _ticket;
        if (ticket is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        }
        if (adminKey is not null)
        {
            request.Headers.Add(BackendRoutes.AdminKeyHeader, adminKey);
        }

        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new BackendUnavailableException($"{method} {route} failed: {e.Message}", e);
        }
        catch (TaskCanceledException e) when (!ct.IsCancellationRequested)
        {
            throw new BackendUnavailableException($"{method} {route} timed out", e);
        }

        using (response)
        {
            try
            {
                if (response.IsSuccessStatusCode)
                {
                    var value = await response.Content.ReadFromJsonAsync(responseType, ct).ConfigureAwait(false);
                    return value ?? throw new BackendUnavailableException($"{route} answered an empty body");
                }
                var error = await response.Content.ReadFromJsonAsync(BackendJsonContext.Default.ErrorResponse, ct).ConfigureAwait(false);
                if (error is null || error.Code == 0)
                {
                    throw new BackendUnavailableException($"{route} answered {(int)response.StatusCode} without an error body");
                }
                throw new BackendException(error, (int)response.StatusCode);
            }
            catch (JsonException e)
            {
                throw new BackendUnavailableException($"{route} answered {(int)response.StatusCode} with a body that is not ours: {e.Message}", e);
            }
            catch (NotSupportedException e)
            {
                throw new BackendUnavailableException($"{route} answered {(int)response.StatusCode} with content type {response.Content.Headers.ContentType}", e);
            }
            catch (HttpRequestException e)
            {
                throw new BackendUnavailableException($"{route}: the answer broke off: {e.Message}", e);
            }
        }
    }

    private Task<TResponse> PostAsync<TRequest, TResponse>(
        string route, TRequest body, JsonTypeInfo<TRequest> requestType, JsonTypeInfo<TResponse> responseType, CancellationToken ct) =>
        SendAsync(HttpMethod.Post, route, body, requestType, responseType, ct);

    private LoginResponse Remember(LoginResponse login)
    {
        _ticket = login.SessionTicket;
        _playerId = login.PlayerId;
        return login;
    }
}
