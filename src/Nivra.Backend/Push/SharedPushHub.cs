using System.Security.Cryptography;
using System.Text.Json;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Storage;
using Nivra.Passes;

namespace Nivra.Backend.Push;

/// <summary>
/// Push over the database, so a client registered through one backend process hears a message sent
/// through any other. A waiting poll looks at the database every <see cref="RecheckEvery"/>, and at once
/// when this process queues a message.
/// </summary>
public sealed class SharedPushHub(IPushStore store) : IPushHub
{
    public static readonly TimeSpan RecheckEvery = TimeSpan.FromMilliseconds(250);

    private TaskCompletionSource _queuedHere = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _stopping;

    public async Task<string> RegisterAsync(string playerId)
    {
        var token = Base64Url.Encode(RandomNumberGenerator.GetBytes(32));
        await store.RegisterPushAsync(PushHub.Hash(token), playerId);
        return token;
    }

    public async Task<int> SendAsync(string? playerId, PushSendRequest message)
    {
        var body = new PushMessageBody { From = message.From, Title = message.Title, Body = message.Body, Data = new(message.Data ?? []) };
        int queued = await store.QueuePushAsync(playerId, JsonSerializer.Serialize(body, PushJsonContext.Default.PushMessageBody), PushHub.MaxQueued);
        Wake();
        return queued;
    }

    public async Task<List<PushMessageBody>?> PollAsync(string token, long after, TimeSpan wait, CancellationToken ct)
    {
        var key = PushHub.Hash(token);
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            var signal = Volatile.Read(ref _queuedHere).Task;
            var rows = store.ReadPush(key, after);
            if (rows is null)
                return null;
            if (rows.Count > 0 || _stopping || ct.IsCancellationRequested || DateTime.UtcNow >= deadline)
                return rows.Select(Message).ToList();
            await Task.WhenAny(signal, Task.Delay(RecheckEvery, ct)).ConfigureAwait(false);
        }
    }

    public void WakeAll()
    {
        _stopping = true;
        Wake();
    }

    private void Wake() => Interlocked.Exchange(ref _queuedHere, new(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    private static PushMessageBody Message((long Seq, string Json) row)
    {
        var message = JsonSerializer.Deserialize(row.Json, PushJsonContext.Default.PushMessageBody)!;
        message.Seq = row.Seq;
        return message;
    }
}
