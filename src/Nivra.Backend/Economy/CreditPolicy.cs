namespace Nivra.Backend.Economy;

/// <summary>
/// How many coins a player may credit: wall time since the previous credit at <see cref="CoinsPerSecond"/>,
/// banked up to <see cref="BankCap"/>, plus <see cref="AdAllowancePerDay"/> coins per UTC day for rewarded adverts.
/// </summary>
public sealed record CreditPolicy(double CoinsPerSecond, int BankCap, int AdAllowancePerDay)
{
    /// <summary>Gives back what the player paid (a voided kick): it takes nothing from what play or adverts may still earn.</summary>
    public bool IsRefund { get; init; }

    /// <summary>The time bank at <paramref name="nowMs"/>, from its stored value at <paramref name="bankMs"/>.</summary>
    public double BankAt(double bank, long bankMs, long nowMs) =>
        Math.Min(BankCap, bank + Math.Max(0, nowMs - bankMs) / 1000.0 * CoinsPerSecond);

    public static long Day(long ms) => ms / 86_400_000;

    /// <summary>
    /// Where a credit of <paramref name="amount"/> comes from: the time bank first, then today's advert
    /// allowance; refused (CreditLimitExceeded) when play could not have earned it. Answers what
    /// the player's row holds afterwards.
    /// </summary>
    public (double BankAfter, long Today, long AdUsedAfter) Take(int amount, double bank, long bankMs, long adDay, long adUsed, long nowMs)
    {
        var today = Day(nowMs);
        var bankNow = BankAt(bank, bankMs, nowMs);
        var adUsedToday = adDay == today ? adUsed : 0;
        if (IsRefund)
        {
            return (bankNow, today, adUsedToday);
        }
        var adLeft = Math.Max(0, AdAllowancePerDay - adUsedToday);
        var fromBank = (long)Math.Min(amount, Math.Floor(bankNow));
        var fromAd = amount - fromBank;
        if (fromAd > adLeft)
        {
            throw EconomyRefusals.CreditLimitExceeded(
                $"credit of {amount} exceeds what play could earn: {Math.Floor(bankNow)} from time, {adLeft} from adverts");
        }
        return (bankNow - fromBank, today, adUsedToday + fromAd);
    }

    /// <summary>
    /// A rewarded advert's <paramref name="amount"/>, taken from today's advert allowance only, never
    /// from the time bank that drift coins use; refused (AdvertAllowanceReached) past it. Answers
    /// the player's advert day and allowance used afterwards.
    /// </summary>
    public (long Today, long AdUsedAfter) TakeAdvertReward(int amount, long adDay, long adUsed, long nowMs)
    {
        var today = Day(nowMs);
        var usedToday = adDay == today ? adUsed : 0;
        if (usedToday + amount > AdAllowancePerDay)
        {
            throw EconomyRefusals.AdvertAllowanceReached(
                $"reward of {amount} over the daily advert allowance: {usedToday} of {AdAllowancePerDay} used");
        }
        return (today, usedToday + amount);
    }
}
