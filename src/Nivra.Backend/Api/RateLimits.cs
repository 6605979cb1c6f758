using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Nivra.Backend.Client;

namespace Nivra.Backend.Api;

/// <summary>
/// Per-player and per-address request limits (token buckets): a session ticket may make
/// <see cref="BackendOptions.PlayerRequestsPerSecond"/> requests a second, an address may ask for
/// <see cref="BackendOptions.AddressSignInsPerSecond"/> logins and sign-in grants a second, each with a
/// burst above that. Play stays far below both; floods get 429 with a Retry-After.
/// </summary>
public static class RateLimits
{
    public static void Configure(RateLimiterOptions limiter, BackendOptions options, Func<BackendServices?> services)
    {
        limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(PerPlayer(options), PerAddress(options));
        limiter.OnRejected = async (rejected, ct) =>
        {
            var retry = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
            var seconds = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds));
            var context = rejected.HttpContext;
            services()?.Folded.Warn("rate limited", $"Too many requests from {context.Connection.RemoteIpAddress} on {context.Request.Path}; answered 429");
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await ErrorHandling.WriteAsync(context, new ApiError(429, BackendErrorCodes.TooManyRequests, "TooManyRequests",
                "Too many requests. Please wait a moment and try again.", $"the limit of this route was reached; retry after {seconds} s"));
        };
    }

    private static PartitionedRateLimiter<HttpContext> PerPlayer(BackendOptions options) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var ticket = context.Request.Headers.Authorization.ToString();
            // Real tickets are short; longer ones (refused by the routes anyway) share one bucket instead of one each.
            var key = ticket.Length <= 256 ? ticket : "oversized";
            return options.PlayerRequestsPerSecond <= 0 || ticket.Length == 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(options.PlayerRequestsPerSecond, options.PlayerRequestBurst));
        });

    private static PartitionedRateLimiter<HttpContext> PerAddress(BackendOptions options) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var path = context.Request.Path.Value ?? "";
            var signIn = path.StartsWith("/v1/login/", StringComparison.Ordinal) || path.StartsWith("/v1/dev-signin/", StringComparison.Ordinal);
            return options.AddressSignInsPerSecond <= 0 || !signIn
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => Bucket(options.AddressSignInsPerSecond, options.AddressSignInBurst));
        });

    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokenLimit = Math.Max(burst, perSecond),
        TokensPerPeriod = perSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
