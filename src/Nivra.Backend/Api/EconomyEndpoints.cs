/*
 * Serves catalogs, sells items and credits coins to the signed-in player. Each handler checks the
 * request against s.Catalogs first and calls the store last, so a request refused here has moved
 * no coins. A purchase resolves version, currency, item and price in that order, and each step has
 * its own error code for the client. Refusals raised by the store pass up to the error middleware,
 * with credit limits logged on the way.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Api;

/// <summary>Catalogs, purchases and coin credits. Prices always come from the catalog, never from the client.</summary>
public static class EconomyEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        var signedIn = SignedInRoutes.Group(app, s.Sessions);
        signedIn.MapPost(BackendRoutes.Catalog, async (HttpContext context) =>
        {
            var request = await Json.ReadAsync<CatalogRequest>(context);
            var version = Check.Text(request.CatalogVersion, "CatalogVersion", 64);
            // Items gives null for an unknown version, which becomes a 404 here.
            var items = s.Catalogs.Items(version) ?? throw CatalogNotFound(version);
            return Json.Ok(new CatalogResponse { CatalogVersion = version, Items = items.ToList() }, Json.Types.CatalogResponse);
        });

        signedIn.MapPost(BackendRoutes.Purchase, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<PurchaseRequest>(context);
            // Free items are everyone's already; buying them would only grow the inventory.
            Check.Positive(request.Price, "Price");
            // Only a missing version falls back to the default; one that is sent but unknown is
            // refused below.
            var version = request.CatalogVersion ?? s.Catalogs.DefaultVersion;
            var itemId = Check.Text(request.ItemId, "ItemId", 64);
            var currency = Currency(s, request.Currency);
            // Checked before the item, so an unknown version is reported as CatalogNotFound and
            // not as a missing item.
            if (s.Catalogs.Items(version) is null)
            {
                throw CatalogNotFound(version);
            }
            var item = s.Catalogs.Find(version, itemId)
                ?? throw new ApiError(404, BackendErrorCodes.ItemNotFound, "ItemNotFound", "This item is not for sale.", $"catalog {version} has no item {itemId}");
            if (!item.VirtualCurrencyPrices.TryGetValue(currency, out var price))
            {
                throw new ApiError(400, BackendErrorCodes.PriceMismatch, "PriceMismatch", "This item cannot be bought with these coins.", $"{version}/{itemId} has no price in {currency}");
            }
            // The client's price only confirms what the player saw. If the catalog says 150 and
            // the request says 100, the answer is PriceMismatch and nothing is charged; the 150 is
            // not taken silently.
            if (request.Price != price)
            {
                throw new ApiError(400, BackendErrorCodes.PriceMismatch, "PriceMismatch", "The price of this item has changed. Please try again.",
                    $"{version}/{itemId} costs {price} {currency}, the request said {request.Price}");
            }
            // The cast cannot change the value: price has just been found equal to request.Price,
            // which passes Check.Positive as an int.
            var result = await s.Store.PurchaseAsync(playerId, item, currency, (int)price, s.Catalogs.IsConsumed(version), s.NowMs);
            return Json.Ok(result, Json.Types.PurchaseResponse);
        });

        signedIn.MapPost(BackendRoutes.AddCurrency, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<AddCurrencyRequest>(context);
            var currency = Currency(s, request.Currency);
            // Required, so a credit without a key is refused before the store sees it. The key
            // goes to CreditAsync with the player, currency and amount.
            var key = Check.Name(request.IdempotencyKey, "IdempotencyKey", 64);
            Check.Positive(request.Amount, "Amount");
            try
            {
                var result = await s.Store.CreditAsync(playerId, currency, request.Amount, key, s.Credits, s.NowMs);
                return Json.Ok(result, Json.Types.AddCurrencyResponse);
            }
            catch (Refusal e) when (e.Code is BackendErrorCodes.CreditLimitExceeded or BackendErrorCodes.BalanceLimitExceeded)
            {
                // Logged here because the middleware does not log refusals below 500; the rethrow
                // leaves the client's answer unchanged.
                s.Folded.Warn("credit refused", $"Credit refused for player {playerId}: {e.Details}");
                throw;
            }
        });
    }

    /// <summary>
    /// Separates two failures: a missing code or one over 8 characters is a plain bad request,
    /// while a well-formed code that no catalog currency matches gets UnknownCurrency.
    /// </summary>
    private static string Currency(BackendServices s, string? currency)
    {
        var code = Check.Text(currency, "Currency", 8);
        return s.Catalogs.Currencies.Contains(code)
            ? code
            : throw new ApiError(400, BackendErrorCodes.UnknownCurrency, "UnknownCurrency", "These coins are not known to the game.", $"currency {code} does not exist");
    }

    private static ApiError CatalogNotFound(string version) =>
        new(404, BackendErrorCodes.CatalogNotFound, "CatalogNotFound", "This shop is not available.", $"no catalog {version}");
}
