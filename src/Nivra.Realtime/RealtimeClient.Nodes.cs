using System.Collections.Concurrent;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime;

/// <summary>
/// Following a cluster: the master may answer a create or join with a redirect to the node that is to
/// hold the room. The client then moves its connection there and asks again, and moves back to the
/// master when it leaves the room (or when the node refuses it). The game sees one connection: no
/// Connected or ConnectedToMaster is raised for the move itself.
/// </summary>
public sealed partial class RealtimeClient
{
    private string _host = "";
    private int _port;
    private (string Host, int Port)? _master;
    private IMessage? _lastJoin;
    private IMessage? _joinOnArrival;
    private bool _returning;
    private bool _quietLobby;
    private (MessageId Operation, OperationFailure Failure)? _failureFromNode;

    /// <summary>"HOST:PORT" of the node that holds the client's room, or null while the client is on the master.</summary>
    public string? NodeAddress => _master is null ? null : $"{_host}:{_port}";

    private bool IsMoving => _joinOnArrival is not null || _returning;

    private void OnRedirect(RedirectMessage redirect)
    {
        if (State != ClientState.JoiningRoom || _lastJoin is null)
        {
            Log?.Invoke($"redirect to {redirect.Host} ignored: the client is {State}");
            return;
        }
        _master ??= (_host, _port);
        _joinOnArrival = _lastJoin is CreateRoomMessage create ? create with { RoomName = redirect.RoomName } : new JoinRoomMessage(redirect.RoomName);
        MoveTo(redirect.Host, Transport == TransportKind.Tcp ? redirect.TcpPort : redirect.UdpPort);
    }

    private void MoveTo(string host, int port)
    {
        var old = _transport;
        _events = new ConcurrentQueue<TransportEvent>();
        old?.Dispose();
        OpenTransport(host, port);
    }

    private void ReturnToMaster()
    {
        var (host, port) = _master!.Value;
        _returning = true;
        State = ClientState.Connected;
        MoveTo(host, port);
    }

    /// <summary>A welcome that ends a move: ask the node for the room, or settle back on the master. False for an ordinary welcome.</summary>
    private bool OnArrivedAtNode()
    {
        if (_joinOnArrival is { } join)
        {
            _joinOnArrival = null;
            // A new room belongs to the lobby the player asked from; on the node, the connection is in none yet.
            if (CurrentLobby is { } asked && join is CreateRoomMessage)
            {
                _quietLobby = true;
                Send(new JoinLobbyMessage(asked, 0));
            }
            Send(join);
            return true;
        }
        if (!_returning)
            return false;
        _returning = false;
        _master = null;
        if (_failureFromNode is null)
            return false;
        // Refused on the node: be where the player was (his lobby) before he hears why.
        if (CurrentLobby is { } lobby)
        {
            State = ClientState.JoiningLobby;
            Send(new JoinLobbyMessage(lobby, 0));
        }
        else
        {
            State = ClientState.ConnectedToMaster;
            RaiseFailureFromNode();
        }
        return true;
    }

    /// <summary>The lobby joined on the node only to place a new room there: the game is not told.</summary>
    private bool JoinedLobbyQuietly()
    {
        if (!_quietLobby)
            return false;
        _quietLobby = false;
        return true;
    }

    private bool FailedOnNode(OperationFailedMessage failed)
    {
        if (_master is null || State != ClientState.JoiningRoom || failed.Operation is not (MessageId.CreateRoom or MessageId.JoinRoom))
            return false;
        _failureFromNode = (_lastJoin?.Id ?? failed.Operation, new OperationFailure(failed.Cause, failed.Reason));
        ReturnToMaster();
        return true;
    }

    private void RaiseFailureFromNode()
    {
        if (_failureFromNode is not var (operation, failure))
            return;
        _failureFromNode = null;
        var handler = operation switch
        {
            MessageId.CreateRoom => CreateRoomFailed,
            MessageId.JoinRoom => JoinRoomFailed,
            _ => JoinRandomFailed,
        };
        handler?.Invoke(failure);
    }

    private void ForgetNodes()
    {
        _master = null;
        _joinOnArrival = null;
        _returning = false;
        _quietLobby = false;
        _failureFromNode = null;
    }
}
