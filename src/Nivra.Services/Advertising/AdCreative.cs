namespace Nivra.Services.Advertising;

/// <summary>
/// One advert as the backend serves it: what to show, for how long, and the view id that a
/// completed rewarded view is claimed with.
/// </summary>
public sealed record AdCreative(
    string ViewId,
    string Placement,
    string Headline,
    string Line,
    string? PicturePath,
    int CountdownSeconds,
    double RewardAmount)
{
    /// <summary>Whether a view watched to its end pays a reward.</summary>
    public bool IsRewarded => Placement == AdvertisingOptions.RewardedPlacement;
}
