namespace Nivra.Backend.Storage.Postgres;

/// <summary>Told of every connection the store takes from its pool and gives back, and of every attempt it makes again: the pool's metrics.</summary>
public interface IPoolObserver
{
    /// <summary>A connection was handed out after waiting <paramref name="waited"/> for it.</summary>
    void Taken(TimeSpan waited);

    void Returned();

    /// <summary>An attempt will be made again: <paramref name="reason"/> is "conflict" or "unreachable".</summary>
    void Retried(string reason);
}
