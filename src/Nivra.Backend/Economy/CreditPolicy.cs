namespace Nivra.Backend.Economy;

/// <summary>
/// How many coins a player may credit: wall time since the previous credit at <see cref="CoinsPerSecond"/>,
/// banked up to <see cref="BankCap"/>, plus <see cref="AdAllowancePerDay"/> coins per UTC day for rewarded adverts.
/// </summary>
public sealed record CreditPolicy(double CoinsPerSecond, int BankCap, int AdAllowancePerDay)
{
    /// <summary>The time bank at <paramref name="nowMs"/>, from its stored value at <paramref name="bankMs"/>.</summary>
    public double BankAt(double bank, long bankMs, long nowMs) =>
        Math.Min(BankCap, bank + Math.Max(0, nowMs - bankMs) / 1000.0 * CoinsPerSecond);

    public static long Day(long ms) => ms / 86_400_000;
}
