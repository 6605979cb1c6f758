/*
 * Keeps push registrations in two dictionaries guarded by one lock, and lets a poll wait outside
 * that lock. Register creates a token and an empty queue, Send appends to queues and wakes their
 * polls, and PollAsync returns what is newer than the client's last sequence number or waits for a
 * signal. Removing a registration also wakes its poll, which then finds the token gone and answers
 * null.
 */
using System.Security.Cryptography;
using Nivra.Backend.Client.Contracts;
using Nivra.Passes;

namespace Nivra.Backend.Push;

/// <summary>
/// Registration tokens and the messages waiting for each registered client. A player holds one
/// token at a time (registering again replaces it); a client's queue keeps its latest
/// <see cref="MaxQueued"/> messages. Tokens are kept only as hashes. Thread-safe. Held in this
/// process's memory: the backend on its own database.
/// </summary>
public sealed class PushHub : IPushHub
{
    public const int MaxQueued = 100;

    private readonly object _gate = new();
    /// <summary>
    /// Keyed by the token's hash. Changes together with _tokenOfPlayer under _gate: Send indexes
    /// this dictionary with a key found there and would throw if the two disagreed.
    /// </summary>
    private readonly Dictionary<string, Registration> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _tokenOfPlayer = new(StringComparer.Ordinal);

    public Task<string> RegisterAsync(string playerId) => Task.FromResult(Register(playerId));

    public Task<int> SendAsync(string? playerId, PushSendRequest message) => Task.FromResult(Send(playerId, message));

    public Task UnregisterAsync(string playerId)
    {
        lock (_gate)
        {
            if (_tokenOfPlayer.Remove(playerId, out var key) && _byToken.Remove(key, out var removed))
                removed.Wake();
        }
        return Task.CompletedTask;
    }

    private string Register(string playerId)
    {
        var token = Base64Url.Encode(RandomNumberGenerator.GetBytes(32));
        lock (_gate)
        {
            // The old poll is woken after its entry is gone, so its second lookup answers null
            // instead of waiting out its time. Messages still queued under the old token go with
            // it.
            if (_tokenOfPlayer.Remove(playerId, out var old) && _byToken.Remove(old, out var replaced))
                replaced.Wake();
            var key = Hash(token);
            _byToken[key] = new Registration(playerId);
            _tokenOfPlayer[playerId] = key;
        }
        return token;
    }

    /// <summary>Queues the message for <paramref name="playerId"/>'s client, or every client when null; answers how many.</summary>
    private int Send(string? playerId, PushSendRequest message)
    {
        lock (_gate)
        {
            // A player without a registration gives an empty list, so the message is not kept for
            // him and the count is 0.
            var targets = playerId is null
                ? _byToken.Values.ToList()
                : _tokenOfPlayer.TryGetValue(playerId, out var key) ? [_byToken[key]] : [];
            foreach (var target in targets)
                target.Add(message);
            return targets.Count;
        }
    }

    public async Task<List<PushMessageBody>?> PollAsync(string token, long after, TimeSpan wait, CancellationToken ct)
    {
        Task signal;
        var key = Hash(token);
        lock (_gate)
        {
            if (!_byToken.TryGetValue(key, out var registration))
                return null;
            var ready = registration.After(after);
            if (ready.Count > 0)
                return ready;
            // Taken under the same lock as the empty read: a message added after the lock is
            // released completes this very task, so no wake-up is lost.
            signal = registration.Signal;
        }
        // WhenAny does not throw when the delay is cancelled, so a message, a timeout and a
        // departed client all go on to the second read.
        await Task.WhenAny(signal, Task.Delay(wait, ct)).ConfigureAwait(false);
        lock (_gate)
            return _byToken.TryGetValue(key, out var registration) ? registration.After(after) : null;
    }

    public void WakeAll()
    {
        lock (_gate)
        {
            foreach (var registration in _byToken.Values)
                registration.Wake();
        }
    }

    internal static string Hash(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    /// <summary>One client's queue; used under the hub's lock.</summary>
    private sealed class Registration(string playerId)
    {
        private readonly List<PushMessageBody> _messages = [];
        private long _nextSeq = 1;
        private TaskCompletionSource _signal = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public string PlayerId => playerId;

        public Task Signal => _signal.Task;

        public void Add(PushSendRequest message)
        {
            _messages.Add(new PushMessageBody
            {
                Seq = _nextSeq++,
                From = message.From,
                Title = message.Title,
                Body = message.Body,
                Data = new Dictionary<string, string>(message.Data ?? []),
            });
            // One message is added at a time, so removing one is enough: the 101st drops Seq 1 and
            // leaves 2 to 101.
            if (_messages.Count > MaxQueued)
                _messages.RemoveAt(0);
            Wake();
        }

        public void Wake()
        {
            // Completes the signal current polls hold, then puts a fresh one in place for later
            // polls. Continuations run asynchronously, so none runs inside the caller's lock.
            _signal.TrySetResult();
            _signal = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        /// <summary>
        /// Reading removes nothing, so a client that lost an answer can ask again with the same
        /// number. With 1, 2 and 3 queued, After(2) gives 3 and After(0) gives all three.
        /// </summary>
        public List<PushMessageBody> After(long seq) => _messages.Where(m => m.Seq > seq).ToList();
    }
}
