namespace Nivra.Backend.Client.Contracts;

/// <summary>Reports that an interstitial served with <see cref="ViewId"/> was put on the screen.</summary>
public sealed record AdvertShownRequest
{
    public string? ViewId { get; init; }
}
