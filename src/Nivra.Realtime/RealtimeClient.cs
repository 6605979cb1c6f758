using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime;

/// <summary>
/// The client of the room server. I/O runs on background threads; every event is queued and raised
/// only inside <see cref="DispatchEvents"/> (or <see cref="Service"/>), which the game calls once per
/// frame on its main thread. All other members are main-thread only too. Calls the sender runs itself
/// (<see cref="RpcTarget.All"/>, <see cref="RpcTarget.AllBuffered"/>, a call to himself) and the
/// creation and destruction of his own objects are raised at once, inside the call that caused them.
/// </summary>
public sealed partial class RealtimeClient : IDisposable
{
    private readonly TransportSettings _settings;
    // Replaced, not drained, when the client moves to another node: the old connection's late events go with it.
    private ConcurrentQueue<TransportEvent> _events = new();
    private IClientTransport? _transport;
    private string _nickName = "";
    private string _appId = "";
    private string _appVersion = "";
    private double _receivedAt;

    public RealtimeClient(TransportSettings? settings = null)
    {
        _settings = settings ?? new TransportSettings();
        LocalPlayer = new RoomPlayer(0, "", new PropertyTable(), isLocal: true);
    }

    /// <summary>Low-level connection established (before the handshake); set rates and the nickname here.</summary>
    public event Action? Connected;

    /// <summary>On the master: join a lobby or a room now. Raised after the handshake and again after leaving a room.</summary>
    public event Action? ConnectedToMaster;

    public event Action<DisconnectCause>? Disconnected;

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Why the last connection ended, with the server's or the socket's own words.</summary>
    public DisconnectCause LastDisconnectCause { get; private set; }

    public string LastDisconnectDetail { get; private set; } = "";

    public TransportKind Transport { get; private set; }

    public bool IsConnected => State >= ClientState.Connected;

    /// <summary>Local monotonic clock in seconds, shared by every client of the process; the time base of <see cref="NetworkObject.TryGetInterpolatedState"/>.</summary>
    public double Time => Now();

    /// <summary>Round trip to the server from the last keep-alive (TCP), in seconds.</summary>
    public double RoundTripTime { get; private set; }

    /// <summary>Warnings of this client (refused calls, ignored operations); the game routes them into its log.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The local player; actor number 0 outside a room.</summary>
    public RoomPlayer LocalPlayer { get; private set; }

    /// <summary>Settable at any time; sent to the server when connected.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            if (value == _nickName)
                return;
            _nickName = value;
            LocalPlayer.NickName = value;
            // While connecting it queues behind the greeting, which carried the old name.
            if (State >= ClientState.Connecting)
                Send(new SetNickNameMessage(value));
        }
    }

    /// <summary>Starts connecting; <see cref="Connected"/> then <see cref="ConnectedToMaster"/>, or <see cref="Disconnected"/>, follow.</summary>
    public bool Connect(string host, int port, TransportKind transport, string appId, string appVersion)
    {
        if (State != ClientState.Disconnected)
        {
            Log?.Invoke($"Connect ignored: the client is {State}");
            return false;
        }
        while (_events.TryDequeue(out _))
        {
        }
        Transport = transport;
        _appId = appId;
        _appVersion = appVersion;
        State = ClientState.Connecting;
        if (port is < 1 or > IPEndPoint.MaxPort)
        {
            // Neither transport reports this on its own: TCP's connect task died unseen, UDP dialled the port modulo 65536.
            _events.Enqueue(new TransportEvent(TransportEventKind.Closed, Cause: DisconnectCause.ConnectFailed, Detail: $"{port} is not a port number"));
            return true;
        }
        _master = null;
        OpenTransport(host, port);
        return true;
    }

    private void OpenTransport(string host, int port)
    {
        _host = host;
        _port = port;
        _transport = Transport == TransportKind.Tcp ? new TcpClientTransport(_settings) : new UdpClientTransport(_settings);
        // The greeting is queued before the transport starts so it goes out first the moment the
        // socket connects, whatever the main thread is doing: the server takes nothing else first
        // (a keep-alive ping included) and waits only so long for it.
        Send(Hello());
        _transport.Start(host, port, _events);
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> with <see cref="DisconnectCause.ClientDisconnect"/> follows on a later dispatch.</summary>
    public void Disconnect() => _transport?.Close();

    /// <summary>Raises every queued event, in arrival order. Main thread, once per frame.</summary>
    public void DispatchEvents()
    {
        while (_events.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case TransportEventKind.Connected:
                    // A move between nodes is one connection to the game: nothing to raise.
                    if (IsMoving)
                        break;
                    State = ClientState.Connected;
                    Connected?.Invoke();
                    break;
                case TransportEventKind.Message:
                    _receivedAt = item.ReceivedAt;
                    Apply(item.Message!);
                    break;
                case TransportEventKind.Closed:
                    OnClosed(item.Cause, item.Detail);
                    break;
            }
        }
    }

    /// <summary>Dispatches events, then streams owned objects' state when the serialization and send ticks are due.</summary>
    public void Service()
    {
        DispatchEvents();
        StreamOwnedObjects();
    }

    public void Dispose() => _transport?.Dispose();

    internal static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    internal void Send(IMessage message) => _transport?.Send(MessageCodec.Encode(message), message.IsReliable);

    private void OnClosed(DisconnectCause cause, string detail)
    {
        _transport?.Dispose();
        _transport = null;
        ForgetNodes();
        ClearRoom(raiseDestroyed: false);
        CurrentLobby = null;
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        LastDisconnectDetail = detail;
        Disconnected?.Invoke(cause);
    }
}
