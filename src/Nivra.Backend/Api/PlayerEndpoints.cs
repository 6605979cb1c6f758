/*
 * Lets the signed-in player set a display name, read their combined info and update their user
 * data. The player id used for the store comes from the session through context.Player(), never
 * from the body. Each handler validates the whole request before its single store call, so a
 * refusal made here leaves the stored data as it was.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;
using Nivra.Backend.Economy;

namespace Nivra.Backend.Api;

/// <summary>Display name, combined player info and user data of the logged-in player.</summary>
public static class PlayerEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        var signedIn = SignedInRoutes.Group(app, s.Sessions);
        signedIn.MapPost(BackendRoutes.DisplayName, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<DisplayNameRequest>(context);
            // A missing name becomes empty and fails the length test, so it is answered with
            // InvalidDisplayName like any other unfit name. "abc" is refused, "abcd" passes.
            var name = request.DisplayName ?? "";
            // The same rule the username panel applies: 4 to 25 ASCII letters and digits.
            if (name.Length is < 4 or > 25 || !name.All(char.IsAsciiLetterOrDigit))
            {
                throw new ApiError(400, BackendErrorCodes.InvalidDisplayName, "InvalidDisplayName",
                    "A username has 4 to 25 letters and digits.", "the display name does not fit the rules");
            }
            await s.Store.SetDisplayNameAsync(playerId, name);
            return Json.Ok(new DisplayNameResponse { DisplayName = name }, Json.Types.DisplayNameResponse);
        });

        signedIn.MapPost(BackendRoutes.PlayerInfo, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<PlayerInfoRequest>(context);
            // A player reads only his own data: user data and inventory are private.
            if (request.PlayerId is { Length: > 0 } asked && asked != playerId)
            {
                // Reached only when another player's id is sent; a missing or empty PlayerId means
                // the caller.
                throw ApiError.NotAllowed("a player may read only his own info");
            }
            var info = await s.Store.GetPlayerInfoAsync(playerId, request.InfoRequest ?? InfoRequest.All, s.Seed.TitleData);
            return Json.Ok(info, Json.Types.PlayerInfo);
        });

        signedIn.MapPost(BackendRoutes.UserData, async (HttpContext context) =>
        {
            var playerId = context.Player().Id;
            var request = await Json.ReadAsync<UpdateUserDataRequest>(context);
            var data = request.Data ?? throw ApiError.BadRequest("Data is required");
            var limits = UserDataLimits.Default;
            // An empty update is refused like an oversized one, with the same limit error.
            if (data.Count is 0 || data.Count > limits.MaxKeysPerRequest)
            {
                throw EconomyRefusals.UserDataLimitExceeded($"an update carries 1 to {limits.MaxKeysPerRequest} keys, not {data.Count}");
            }
            // The whole update is checked before the store is called: if the third of three keys
            // is too long, the first two are not written either.
            foreach (var (key, value) in data)
            {
                // Length comes first, so an overlong key gets the limit error without being
                // scanned. An empty key passes here and is refused as blank by IsPlainName.
                if (key.Length > limits.MaxKeyLength)
                {
                    throw EconomyRefusals.UserDataLimitExceeded($"keys are 1 to {limits.MaxKeyLength} characters");
                }
                if (!Check.IsPlainName(key))
                {
                    throw ApiError.BadRequest("user-data keys must not be blank or hold control or invisible characters");
                }
                // A null value does not match the pattern, so it skips the length test and is
                // passed to the store as null.
                if (value is { Length: var length } && length > limits.MaxValueLength)
                {
                    throw EconomyRefusals.UserDataLimitExceeded($"value of \"{key}\" is longer than {limits.MaxValueLength} characters");
                }
            }
            // The limits go along because this handler sees only the request, not what the player
            // has already stored.
            var result = await s.Store.UpdateUserDataAsync(playerId, data, limits, s.NowMs);
            return Json.Ok(result, Json.Types.UpdateUserDataResponse);
        });
    }
}
