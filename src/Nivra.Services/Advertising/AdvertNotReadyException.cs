namespace Nivra.Services.Advertising;

/// <summary>The advert service has no advert for the placement now (it paces them); ask again after <see cref="RetryAfterSeconds"/>.</summary>
public sealed class AdvertNotReadyException : Exception
{
    public AdvertNotReadyException(int retryAfterSeconds)
        : base($"no advert before {retryAfterSeconds} s")
        => RetryAfterSeconds = retryAfterSeconds;

    public int RetryAfterSeconds { get; }
}
