using Nivra.Backend.Client;
using Nivra.Engine.Logging;
using Nivra.Engine.Threading;

namespace Nivra.Platform.Adapters;

/// <summary>
/// Push messaging over the backend: once the client is signed in it registers for a token, then
/// long-polls for the messages an operator sends; signing in as someone else registers again. Both
/// events hop to the main thread here. A lost backend is retried every <see cref="RetryDelay"/>.
/// </summary>
public sealed class BackendPushMessaging(BackendClient client, MainThreadQueue mainThread) : IPushMessaging
{
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    private const string Channel = "push";

    private CancellationTokenSource? _stop;

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public void Start()
    {
        if (_stop is not null)
            return;
        _stop = new CancellationTokenSource();
        var ct = _stop.Token;
        _ = Task.Run(() => RunAsync(ct), ct);
    }

    public void Stop()
    {
        _stop?.Cancel();
        _stop = null;
    }

    private async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                if (client.PlayerId is not { } player)
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(250), ct);
                    continue;
                }
                var token = await client.RegisterPushAsync(ct);
                mainThread.Post(() => TokenReceived?.Invoke(token));
                await ListenAsync(token, player, ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (BackendUnavailableException e)
            {
                Log.Warning(Channel, $"push messages paused: {e.Message}");
                await Delay(RetryDelay, ct);
            }
            catch (BackendException e)
            {
                // The token was replaced or the session ended: register again, once signed in.
                Log.Info(Channel, $"push registration ended ({e.Name}); registering again");
                await Delay(RetryDelay, ct);
            }
        }
    }

    private async Task ListenAsync(string token, string player, CancellationToken ct)
    {
        long after = 0;
        while (!ct.IsCancellationRequested && client.PlayerId == player)
        {
            foreach (var body in await client.PollPushAsync(token, after, ct))
            {
                after = Math.Max(after, body.Seq);
                var message = new PushMessage(body.From, body.Title, body.Body, body.Data);
                mainThread.Post(() => MessageReceived?.Invoke(message));
            }
        }
    }

    private static async Task Delay(TimeSpan delay, CancellationToken ct)
    {
        try
        {
            await Task.Delay(delay, ct);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
