namespace Nivra.Backend.Storage;

/// <summary>Push registrations and their queued messages, kept where every backend process on one database finds them.</summary>
public interface IPushStore
{
    /// <summary>Registers the token (by hash) as the player's one registration, dropping an older one and its queue.</summary>
    Task RegisterPushAsync(string tokenHash, string playerId);

    /// <summary>Queues the message for the player's registration, or every registration when null, keeping each queue's latest <paramref name="maxQueued"/>; answers how many.</summary>
    Task<int> QueuePushAsync(string? playerId, string message, int maxQueued);

    /// <summary>Drops the player's registration and its queue: its token polls no more.</summary>
    Task UnregisterPushAsync(string playerId);

    /// <summary>The queued messages after <paramref name="after"/> in order, or null when the token is not registered.</summary>
    Task<List<(long Seq, string Message)>?> ReadPushAsync(string tokenHash, long after);

    /// <summary>
    /// Calls <paramref name="queued"/> with a registration's token hash whenever any process queues a message for it
    /// ("*" for every registration, or when messages may have been missed: after the listening connection was lost),
    /// until disposed.
    /// </summary>
    IAsyncDisposable ListenForPush(Action<string> queued);
}
