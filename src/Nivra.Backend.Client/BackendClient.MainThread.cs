namespace Nivra.Backend.Client;

public sealed partial class BackendClient
{
    /// <summary>
    /// Runs <paramref name="operation"/> and hands its outcome to <paramref name="callback"/> on the main thread
    /// (through the delegate given at construction; inline when there is none). The callback runs exactly once:
    /// (true, result, null) or (false, default, error). Network failures arrive as <see cref="BackendUnavailableException"/>.
    /// </summary>
    public void Deliver<T>(Task<T> operation, Action<bool, T?, BackendException?> callback)
    {
        _ = DeliverAsync(operation, callback);
    }

    /// <summary>Same as <see cref="Deliver{T}"/>, awaitable by callers that want to know when the callback was queued.</summary>
    public async Task DeliverAsync<T>(Task<T> operation, Action<bool, T?, BackendException?> callback)
    {
        bool success;
        T? result = default;
        BackendException? error = null;
        try
        {
            result = await operation.ConfigureAwait(false);
            success = true;
        }
        catch (BackendException e)
        {
            success = false;
            error = e;
        }
        catch (OperationCanceledException e)
        {
            success = false;
            error = new BackendUnavailableException("the request was cancelled", e);
        }
        catch (Exception e)
        {
            success = false;
            error = new BackendUnavailableException($"unexpected client failure: {e.GetType().Name}: {e.Message}", e);
        }

        if (_postToMainThread is { } post)
        {
            post(() => callback(success, result, error));
        }
        else
        {
            callback(success, result, error);
        }
    }
}
