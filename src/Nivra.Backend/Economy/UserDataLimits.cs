namespace Nivra.Backend.Economy;

/// <summary>Bounds on a player's user data: keys per request and in total, key length, value size and all values together (characters).</summary>
public sealed record UserDataLimits(int MaxKeysPerRequest = 16, int MaxKeysTotal = 64, int MaxKeyLength = 64, int MaxValueLength = 32 * 1024, int MaxTotalValueLength = 256 * 1024)
{
    public static UserDataLimits Default { get; } = new();

    /// <summary>Refuses an update that would leave more keys, or more characters in all values, than allowed.</summary>
    /// <param name="kept">Each key the player would keep, with its value's length.</param>
    public void CheckTotals(IReadOnlyDictionary<string, long> kept)
    {
        if (kept.Count > MaxKeysTotal)
        {
            throw new Api.ApiError(400, Client.BackendErrorCodes.UserDataLimitExceeded, "UserDataLimitExceeded",
                "Your saved data is too large.", $"a player may keep at most {MaxKeysTotal} keys; this update would make {kept.Count}");
        }
        var total = kept.Values.Sum();
        if (total > MaxTotalValueLength)
        {
            throw new Api.ApiError(400, Client.BackendErrorCodes.UserDataLimitExceeded, "UserDataLimitExceeded",
                "Your saved data is too large.", $"a player's values may hold {MaxTotalValueLength} characters together; this update would make {total}");
        }
    }
}
