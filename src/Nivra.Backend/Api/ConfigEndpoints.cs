using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Api;

/// <summary>Remote configuration (public read, admin write), the development sign-in provider and the health check.</summary>
public static class ConfigEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapGet(BackendRoutes.RemoteConfig, context =>
            Json.Ok(new RemoteConfigResponse { Values = new(s.RemoteConfig.Current) }, Json.Types.RemoteConfigResponse).ExecuteAsync(context));

        app.MapPut(BackendRoutes.AdminRemoteConfig, async context =>
        {
            CheckAdminKey(context, s.Options.AdminKey);
            var request = await Json.ReadAsync<RemoteConfigUpdateRequest>(context);
            var values = request.Values ?? throw ApiError.BadRequest("Values is required");
            var current = s.RemoteConfig.Update(values);
            await Json.Ok(new RemoteConfigResponse { Values = new(current) }, Json.Types.RemoteConfigResponse).ExecuteAsync(context);
        });

        // Readiness: whether this process can serve, its database taking writes included. A balancer sends players elsewhere while it fails.
        app.MapGet(BackendRoutes.Health, async context =>
        {
            // Named on every answer, a failing one too: a copy of the game over the same data may take this backend over.
            if (s.Options.DataIdentity is { } data)
            {
                context.Response.Headers[BackendRoutes.DataIdentityHeader] = data;
            }
            if (await s.Store.CheckWritesAsync() is { } failure)
            {
                throw ErrorHandling.StorageUnavailable(failure, s.Options);
            }
            await context.Response.WriteAsync("ok");
        });
        // Liveness: the process runs and answers; a supervisor restarts it only when this fails.
        app.MapGet(BackendRoutes.HealthLive, context => context.Response.WriteAsync("ok"));

        if (!s.Options.EnableDevelopmentSignIn)
        {
            return;
        }
        app.MapPost(BackendRoutes.DevGoogleCode, async context =>
        {
            var request = await Json.ReadAsync<DevAccountRequest>(context);
            var (code, expires) = await s.SignIn.IssueGoogleCodeAsync(Nivra.Backend.SignIn.DevSignInService.NormalizeAccount(request.AccountName));
            await Json.Ok(new DevGoogleCodeResponse { ServerAuthCode = code, Expires = expires }, Json.Types.DevGoogleCodeResponse).ExecuteAsync(context);
        });
        app.MapPost(BackendRoutes.DevAppleToken, async context =>
        {
            var request = await Json.ReadAsync<DevAccountRequest>(context);
            var (token, expires) = await s.SignIn.IssueAppleTokenAsync(Nivra.Backend.SignIn.DevSignInService.NormalizeAccount(request.AccountName));
            await Json.Ok(new DevAppleTokenResponse { IdentityToken = token, Expires = expires }, Json.Types.DevAppleTokenResponse).ExecuteAsync(context);
        });
    }

    /// <summary>
    /// Throws instead of returning a result, so an admin handler calls it first, before it reads
    /// the body or changes anything.
    /// </summary>
    internal static void CheckAdminKey(HttpContext context, string? adminKey)
    {
        var given = context.Request.Headers[BackendRoutes.AdminKeyHeader].ToString();
        // An unset admin key refuses every request, even one with an empty header. Hashing gives
        // the comparison two 32-byte inputs; FixedTimeEquals returns at once on unequal lengths,
        // so comparing the raw texts would let timing show the key's length.
        var ok = !string.IsNullOrEmpty(adminKey) && given.Length > 0 &&
            CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(adminKey)));
        if (!ok)
        {
            throw new ApiError(403, BackendErrorCodes.AdminKeyInvalid, "AdminKeyInvalid", "Not allowed.",
                string.IsNullOrEmpty(adminKey) ? "admin routes are off: no admin key is set" : "the admin key is missing or wrong");
        }
    }
}
