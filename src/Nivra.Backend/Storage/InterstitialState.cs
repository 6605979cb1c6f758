namespace Nivra.Backend.Storage;

/// <summary>
/// What decides whether a player may be served an interstitial: whether the request's session is
/// his first one, and when he was last shown one (Unix milliseconds; 0: never).
/// </summary>
public sealed record InterstitialState(bool FirstSession, long LastShownMs);
