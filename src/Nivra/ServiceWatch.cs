using Nivra.Engine.Logging;
using Nivra.Realtime;

namespace Nivra;

/// <summary>
/// Probes the services this process does not host every <see cref="Interval"/>. When one stops
/// answering it says so, tries to host it here (the copy that hosted it may have quit and freed the
/// ports) and keeps probing; <see cref="Changed"/> fires on a worker thread at each loss and return.
/// </summary>
public sealed class ServiceWatch : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);

    private readonly ServiceAddresses _addresses;
    private readonly Func<ServiceKind, Task<bool>> _takeOver;
    private readonly Func<ServiceKind, bool> _isHosted;
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<ServiceKind> _lost = [];
    private readonly RealtimeClient _rooms = new();
    // A room token for the watch's own connection, for a room server that admits signed-in players only.
    private readonly Func<string?>? _roomToken;
    private readonly string _appId;
    private readonly string _appVersion;
    private Task _loop = Task.CompletedTask;
    private bool _tokenRefused;

    public ServiceWatch(ServiceAddresses addresses, Func<ServiceKind, Task<bool>> takeOver, Func<ServiceKind, bool> isHosted,
        string appId, string appVersion, Func<string?>? roomToken = null)
    {
        _roomToken = roomToken;
        _appId = appId;
        _appVersion = appVersion;
        _addresses = addresses;
        _takeOver = takeOver;
        _isHosted = isHosted;
    }

    /// <summary>The services that do not answer now; empty when all is well. Raised on a worker thread.</summary>
    public event Action<IReadOnlyCollection<ServiceKind>>? Changed;

    /// <summary>The shared backend answered a probe, naming the data it serves (null: none). Raised on a worker thread.</summary>
    public event Action<string?>? BackendAnswered;

    public void Start() => _loop = Task.Run(() => LoopAsync(_stop.Token));

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try
        {
            await _loop;
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
        _rooms.Dispose();
    }

    /// <summary>One round of probes; public so a test can drive it without waiting for the timer.</summary>
    public async Task CheckAsync(CancellationToken ct = default)
    {
        foreach (var kind in new[] { ServiceKind.Backend, ServiceKind.Rooms })
        {
            bool up = _isHosted(kind) || await AnswersAsync(kind, ct);
            if (!up && _lost.Add(kind))
            {
                Log.Warning("app", $"the {Name(kind)} stopped answering; trying to host it here");
                Changed?.Invoke([.. _lost]);
            }
            if (!up)
                up = await _takeOver(kind);
            if (up && _lost.Remove(kind))
            {
                Log.Info("app", $"the {Name(kind)} answers again{(_isHosted(kind) ? " (hosted here now)" : "")}");
                Changed?.Invoke([.. _lost]);
            }
        }
    }

    private async Task LoopAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(Interval);
        while (await timer.WaitForNextTickAsync(ct))
            await CheckAsync(ct);
    }

    private async Task<bool> AnswersAsync(ServiceKind kind, CancellationToken ct)
    {
        if (kind == ServiceKind.Backend)
        {
            var answer = await ServiceProbe.ProbeBackendAsync(_addresses.Backend, ct);
            if (answer is not null)
                BackendAnswered?.Invoke(answer.DataIdentity);
            return answer is not null;
        }
        // One connection held open, not one per probe: the room server logs every connection that closes.
        try
        {
            _rooms.DispatchEvents();
            if (_rooms.State == ClientState.Disconnected)
            {
                // A server that refused our token checks another key (a copy over other data hosts it): from then
                // on the probe goes without one, which that server refuses without a log line.
                _rooms.RoomToken = _tokenRefused ? null : _roomToken?.Invoke();
                _rooms.Connect(_addresses.Rooms.Host, _addresses.Rooms.TcpPort, TransportKind.Tcp, _appId, _appVersion);
            }
            var deadline = DateTime.UtcNow + ServiceProbe.Timeout;
            while (_rooms.State is not (ClientState.Disconnected or ClientState.ConnectedToMaster) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(20, ct);
                _rooms.DispatchEvents();
            }
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or ObjectDisposedException)
        {
            // The client's send throws once the server has hung up; the next dispatch reports it closed.
            _rooms.Disconnect();
            return false;
        }
        if (_rooms.State == ClientState.Disconnected && _rooms.LastDisconnectCause == DisconnectCause.TokenRefused && _rooms.RoomToken is not null)
            _tokenRefused = true;
        // A room server that admits signed-in players only and got no token from us still answered its handshake.
        return _rooms.State == ClientState.ConnectedToMaster
            || (_rooms.State == ClientState.Disconnected && _rooms.LastDisconnectCause == DisconnectCause.TokenRefused);
    }

    public static string Name(ServiceKind kind) => kind == ServiceKind.Backend ? "game service" : "room server";
}
