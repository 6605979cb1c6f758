namespace Nivra.Backend.Storage;

/// <summary>Push registrations and their queued messages, kept where every backend process on one database finds them.</summary>
public interface IPushStore
{
    /// <summary>Registers the token (by hash) as the player's one registration, dropping an older one and its queue.</summary>
    Task RegisterPushAsync(string tokenHash, string playerId);

    /// <summary>Queues the message for the player's registration, or every registration when null, keeping each queue's latest <paramref name="maxQueued"/>; answers how many.</summary>
    Task<int> QueuePushAsync(string? playerId, string message, int maxQueued);

    /// <summary>The queued messages after <paramref name="after"/> in order, or null when the token is not registered.</summary>
    List<(long Seq, string Message)>? ReadPush(string tokenHash, long after);
}
