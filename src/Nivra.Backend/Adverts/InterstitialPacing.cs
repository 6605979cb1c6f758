using Nivra.Backend.Storage;

namespace Nivra.Backend.Adverts;

/// <summary>
/// When an interstitial may be served: never in a player's first session (the one of his first
/// sign-in), then no sooner than <see cref="Interval"/> after the last one he was shown, as advert
/// services cap them. Times in Unix milliseconds.
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>How soon a first session asks again when the interval is off (0).</summary>
    private const int FirstSessionRetrySeconds = 300;

    public InterstitialPacing(TimeSpan interval, bool serveNoneInFirstSession = true)
    {
        Interval = interval;
        ServeNoneInFirstSession = serveNoneInFirstSession;
    }

    public TimeSpan Interval { get; }

    public bool ServeNoneInFirstSession { get; }

    /// <summary>0 when one may be served now; else the seconds to wait before asking again.</summary>
    public int WaitSeconds(InterstitialState state, long nowMs)
    {
        long intervalMs = (long)Interval.TotalMilliseconds;
        if (state.FirstSession && ServeNoneInFirstSession)
            return intervalMs > 0 ? Seconds(intervalMs) : FirstSessionRetrySeconds;
        long since = nowMs - state.LastShownMs;
        return state.LastShownMs > 0 && since < intervalMs ? Seconds(intervalMs - since) : 0;
    }

    private static int Seconds(long ms) => (int)Math.Max(1, (ms + 999) / 1000);
}
