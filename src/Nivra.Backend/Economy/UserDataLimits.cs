namespace Nivra.Backend.Economy;

/// <summary>Bounds on a player's user data: keys per request and in total, key length, value size and all values together (characters).</summary>
public sealed record UserDataLimits(int MaxKeysPerRequest = 16, int MaxKeysTotal = 64, int MaxKeyLength = 64, int MaxValueLength = 32 * 1024, int MaxTotalValueLength = 256 * 1024)
{
    public static UserDataLimits Default { get; } = new();
}
