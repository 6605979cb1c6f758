namespace Nivra.Backend.Economy;

/// <summary>Bounds on a player's user data: keys per request and in total, key length, value size and all values together (characters).</summary>
public sealed record UserDataLimits(int MaxKeysPerRequest = 16, int MaxKeysTotal = 64, int MaxKeyLength = 64, int MaxValueLength = 32 * 1024, int MaxTotalValueLength = 256 * 1024)
{
    public static UserDataLimits Default { get; } = new();

    /// <summary>Refuses an update that would leave more keys, or more characters in all values, than allowed.</summary>
    /// <param name="kept">Each key the player keeps now, with its value's length; changed to what the update leaves.</param>
    /// <param name="update">The update: a null value removes its key.</param>
    public void CheckTotals(Dictionary<string, long> kept, IReadOnlyDictionary<string, string?> update)
    {
        foreach (var (key, value) in update)
        {
            if (value is null)
                kept.Remove(key);
            else
                kept[key] = value.Length;
        }
        if (kept.Count > MaxKeysTotal)
        {
            throw EconomyRefusals.UserDataLimitExceeded($"a player may keep at most {MaxKeysTotal} keys; this update would make {kept.Count}");
        }
        var total = kept.Values.Sum();
        if (total > MaxTotalValueLength)
        {
            throw EconomyRefusals.UserDataLimitExceeded($"a player's values may hold {MaxTotalValueLength} characters together; this update would make {total}");
        }
    }
}
