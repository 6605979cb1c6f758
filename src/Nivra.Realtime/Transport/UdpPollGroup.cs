using System.Diagnostics;
using LiteNetLib;

namespace Nivra.Realtime.Transport;

/// <summary>
/// UDP clients that share the caller's thread instead of two library threads each: every client
/// whose settings name this group runs its socket in manual mode, and <see cref="Poll"/> receives,
/// raises and sends for all of them. Meant for processes that run hundreds of clients (load
/// generators); one thread calls Poll, the same thread that services those clients.
/// </summary>
public sealed class UdpPollGroup
{
    private readonly object _lock = new();
    private readonly List<NetManager> _joining = [];
    private readonly List<NetManager> _leaving = [];
    private readonly List<NetManager> _members = [];
    private long _lastPoll = Stopwatch.GetTimestamp();

    /// <summary>Clients currently polled by this group.</summary>
    public int Count => _members.Count;

    /// <summary>For each client: receive what arrived (its events run here), then update and send what is queued.</summary>
    public void Poll()
    {
        lock (_lock)
        {
            _members.AddRange(_joining);
            _joining.Clear();
            foreach (var manager in _leaving)
            {
                if (_members.Remove(manager))
                    manager.Stop(sendDisconnectMessages: true);
            }
            _leaving.Clear();
        }
        long now = Stopwatch.GetTimestamp();
        float elapsedMs = (float)Stopwatch.GetElapsedTime(_lastPoll, now).TotalMilliseconds;
        _lastPoll = now;
        foreach (var manager in _members)
        {
            manager.PollEvents();
            manager.ManualUpdate(elapsedMs);
        }
    }

    internal void Add(NetManager manager)
    {
        lock (_lock)
            _joining.Add(manager);
    }

    /// <summary>Stops the client at the next poll, on the polling thread, never inside its own events.</summary>
    internal void Remove(NetManager manager)
    {
        lock (_lock)
        {
            if (!_joining.Remove(manager))
                _leaving.Add(manager);
            else
                manager.Stop(sendDisconnectMessages: false);
        }
    }
}
