namespace Nivra.Backend.Client.Contracts;

/// <summary>Which parts of a player's data a login or info request asks for; each flag adds one part to the answer.</summary>
public sealed record InfoRequest
{
    /// <summary>Every part: what the game asks for at every login.</summary>
    public static InfoRequest All { get; } = new()
    {
        Currency = true, Profile = true, TitleData = true, AccountInfo = true, UserData = true, Inventory = true,
    };

    public bool Currency { get; init; }
    public bool Profile { get; init; }
    public bool TitleData { get; init; }
    public bool AccountInfo { get; init; }
    public bool UserData { get; init; }
    public bool Inventory { get; init; }
}
