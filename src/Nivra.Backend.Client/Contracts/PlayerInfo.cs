namespace Nivra.Backend.Client.Contracts;

/// <summary>The combined player info: each part is null unless the request asked for it.</summary>
public sealed record PlayerInfo
{
    public string PlayerId { get; init; } = "";

    /// <summary>Currency code to balance, e.g. "GO" → 1200.</summary>
    public Dictionary<string, int>? VirtualCurrency { get; init; }
    public PlayerProfile? Profile { get; init; }
    public Dictionary<string, string>? TitleData { get; init; }
    public AccountInfo? AccountInfo { get; init; }
    public Dictionary<string, UserDataRecord>? UserData { get; init; }
    public List<ItemInstance>? Inventory { get; init; }
}
