using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Storage;
using Nivra.Passes;

namespace Nivra.Backend.Push;

/// <summary>
/// Push over the database, so a client registered through one backend process hears a message sent
/// through any other. A poll reads the database when it starts, then waits until the database tells
/// (LISTEN/NOTIFY) that a message was queued for its registration, or for every one, and reads again:
/// a waiting poll costs the database nothing.
/// </summary>
public sealed class SharedPushHub : IPushHub, IAsyncDisposable
{
    private readonly IPushStore _store;
    private readonly IAsyncDisposable _listening;
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _waiting = new(StringComparer.Ordinal);
    private TaskCompletionSource _everyone = NewSignal();
    private volatile bool _stopping;

    public SharedPushHub(IPushStore store)
    {
        _store = store;
        _listening = store.ListenForPush(Queued);
    }

    public async Task<string> RegisterAsync(string playerId)
    {
        var token = Base64Url.Encode(RandomNumberGenerator.GetBytes(32));
        await _store.RegisterPushAsync(PushHub.Hash(token), playerId);
        return token;
    }

    public Task UnregisterAsync(string playerId) => _store.UnregisterPushAsync(playerId);

    public async Task<int> SendAsync(string? playerId, PushSendRequest message)
    {
        var body = new PushMessageBody { From = message.From, Title = message.Title, Body = message.Body, Data = new(message.Data ?? []) };
        return await _store.QueuePushAsync(playerId, JsonSerializer.Serialize(body, PushJsonContext.Default.PushMessageBody), PushHub.MaxQueued);
    }

    public async Task<List<PushMessageBody>?> PollAsync(string token, long after, TimeSpan wait, CancellationToken ct)
    {
        var key = PushHub.Hash(token);
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            // Taken before the read, so a message queued between the read and the wait still wakes it.
            var waiter = _waiting.GetOrAdd(key, _ => NewSignal());
            var everyone = Volatile.Read(ref _everyone).Task;
            var rows = await _store.ReadPushAsync(key, after);
            if (rows is null)
                return null;
            var left = deadline - DateTime.UtcNow;
            if (rows.Count > 0 || _stopping || ct.IsCancellationRequested || left <= TimeSpan.Zero)
                return rows.Select(Message).ToList();
            await Task.WhenAny(waiter.Task, everyone, Task.Delay(left, ct)).ConfigureAwait(false);
            if (!waiter.Task.IsCompleted && !everyone.IsCompleted)
            {
                // Nothing came in time (or the client left): the wait leaves no entry behind.
                _waiting.TryRemove(KeyValuePair.Create(key, waiter));
                return [];
            }
        }
    }

    public void WakeAll()
    {
        _stopping = true;
        Queued("*");
    }

    public ValueTask DisposeAsync() => _listening.DisposeAsync();

    private void Queued(string tokenHash)
    {
        if (tokenHash == "*")
            Interlocked.Exchange(ref _everyone, NewSignal()).TrySetResult();
        else if (_waiting.TryRemove(tokenHash, out var waiting))
            waiting.TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static PushMessageBody Message((long Seq, string Json) row)
    {
        var message = JsonSerializer.Deserialize(row.Json, PushJsonContext.Default.PushMessageBody)!;
        message.Seq = row.Seq;
        return message;
    }
}
