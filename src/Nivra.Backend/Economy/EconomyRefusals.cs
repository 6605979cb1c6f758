using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Economy;

/// <summary>The refusals of coins, purchases and saved data, worded once for both stores.</summary>
public static class EconomyRefusals
{
    public static Refusal InsufficientFunds(long balance, long price) =>
        new(RefusalKind.Conflict, BackendErrorCodes.InsufficientFunds, "InsufficientFunds", "You do not have enough coins.", $"balance {balance} is below the price {price}");

    public static Refusal AlreadyOwned(CatalogItem item) =>
        new(RefusalKind.Conflict, BackendErrorCodes.AlreadyOwned, "AlreadyOwned", "You already own this.", $"{item.CatalogVersion}/{item.ItemId} is in the inventory");

    public static Refusal InventoryFull(int maxItems) =>
        new(RefusalKind.Conflict, BackendErrorCodes.InventoryFull, "InventoryFull", "Your inventory is full.", $"a player may hold at most {maxItems} items");

    public static Refusal BalanceLimitExceeded(string details) =>
        new(RefusalKind.Conflict, BackendErrorCodes.BalanceLimitExceeded, "BalanceLimitExceeded", "Your balance cannot hold more coins.", details);

    public static Refusal IdempotencyKeyReused(int firstAmount, string firstCurrency) =>
        new(RefusalKind.Conflict, BackendErrorCodes.IdempotencyKeyReused, "IdempotencyKeyReused",
            "This coin transfer was already made with other values.", $"key was first used for {firstAmount} {firstCurrency}");

    public static Refusal CreditLimitExceeded(string details) =>
        new(RefusalKind.Conflict, BackendErrorCodes.CreditLimitExceeded, "CreditLimitExceeded",
            "These coins could not be added. Keep playing and try again later.", details);

    public static Refusal AdvertAllowanceReached(string details) =>
        new(RefusalKind.Conflict, BackendErrorCodes.AdvertAllowanceReached, "AdvertAllowanceReached",
            "You have watched all the adverts that pay coins today. Come back tomorrow.", details);

    public static Refusal UserDataLimitExceeded(string details) =>
        new(RefusalKind.Invalid, BackendErrorCodes.UserDataLimitExceeded, "UserDataLimitExceeded", "Your saved data is too large.", details);
}
