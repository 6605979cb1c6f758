namespace Nivra;

/// <summary>Identifiers and links the game needs; the executable may override each one.</summary>
public sealed class GameOptions
{
    /// <summary>The game's application id, as the store knows it.</summary>
    public string ApplicationId { get; init; } = "org.nivra.game";

    /// <summary>The store page; "{0}" is replaced by <see cref="ApplicationId"/>.</summary>
    public string StoreLink { get; init; } = "https://nivra.example/store/app?id={0}";

    /// <summary>The client's own version code, compared with the remote "version_code".</summary>
    public long VersionCode { get; init; } = 19;

    /// <summary>The privacy-policy page the world's link button opens.</summary>
    public string PrivacyPolicyUrl { get; init; } = "https://nivra.example/privacy";

    /// <summary>The game's pages on the two social networks.</summary>
    public string InstagramUrl { get; init; } = "https://nivra.example/social/photos";

    public string TwitterUrl { get; init; } = "https://nivra.example/social/posts";

    public string StorePageUrl => string.Format(System.Globalization.CultureInfo.InvariantCulture, StoreLink, Uri.EscapeDataString(ApplicationId));
}
