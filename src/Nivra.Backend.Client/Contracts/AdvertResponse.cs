namespace Nivra.Backend.Client.Contracts;

/// <summary>
/// One advert to show. <see cref="ViewId"/> is signed by the backend; a rewarded view is claimed
/// with it once <see cref="CountdownSeconds"/> have passed. An interstitial the backend will not
/// serve now (a player's first session, or one shown too recently) comes back empty, with
/// <see cref="RetryAfterSeconds"/> saying when to ask again.
/// </summary>
public sealed record AdvertResponse
{
    public string ViewId { get; init; } = "";
    public string Placement { get; init; } = "";
    public string Headline { get; init; } = "";
    public string Line { get; init; } = "";

    /// <summary>A preview picture of the game's own ("CarsPreview/…", "ProdPreview/…"); null for the house campaign.</summary>
    public string? PicturePath { get; init; }

    public int CountdownSeconds { get; init; }

    /// <summary>Coins a completed view of a rewarded placement pays; 0 for others.</summary>
    public double RewardAmount { get; init; }

    /// <summary>Above 0: no advert now (nothing else is set); ask again after this many seconds.</summary>
    public int RetryAfterSeconds { get; init; }
}
