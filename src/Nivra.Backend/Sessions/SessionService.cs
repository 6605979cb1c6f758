using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Nivra.Backend.Api;
using Nivra.Backend.Storage;
using Nivra.Passes;

namespace Nivra.Backend.Sessions;

/// <summary>
/// Issues session tickets and finds the player behind one. Only a ticket's SHA-256 is stored; known
/// tickets are kept in memory so that a request costs no database read.
/// </summary>
public sealed class SessionService
{
    private const int MaxCached = 100_000;
    private readonly IBackendStore _store;
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;
    private readonly ConcurrentDictionary<string, (string PlayerId, long ExpiresMs, long CachedMs)> _cache = new(StringComparer.Ordinal);
    private readonly long? _recheckAfterMs;
    private readonly List<Func<string, Task>> _onAllRevoked = [];

    /// <summary>
    /// A known ticket is trusted from memory until it expires, or, with <paramref name="recheckAfter"/>
    /// (other processes share the store and may revoke it), read again once it is older than that.
    /// </summary>
    public SessionService(IBackendStore store, TimeProvider time, TimeSpan lifetime, TimeSpan? recheckAfter = null)
    {
        _store = store;
        _time = time;
        _lifetime = lifetime;
        _recheckAfterMs = recheckAfter is { } r ? (long)r.TotalMilliseconds : null;
    }

    public async Task<(string Ticket, DateTimeOffset Expires)> IssueAsync(string playerId)
    {
        var ticket = Base64Url.Encode(RandomNumberGenerator.GetBytes(32));
        var now = _time.GetUtcNow();
        var expires = now + _lifetime;
        var hash = Hash(ticket);
        await _store.SaveSessionAsync(hash, playerId, now.ToUnixTimeMilliseconds(), expires.ToUnixTimeMilliseconds());
        Remember(Convert.ToHexString(hash), (playerId, expires.ToUnixTimeMilliseconds()));
        return (ticket, expires);
    }

    /// <summary>Ends the player's own ticket: later requests with it are refused with 2001.</summary>
    public async Task LogoutAsync(SessionPlayer player)
    {
        await _store.DeleteSessionAsync(player.TicketHash);
        _cache.TryRemove(Convert.ToHexString(player.TicketHash), out _);
    }

    /// <summary>Also runs <paramref name="then"/> with the player's id whenever a player revokes all his tickets.</summary>
    public void WhenAllRevoked(Func<string, Task> then) => _onAllRevoked.Add(then);

    /// <summary>Ends every ticket of the player, this one included; answers how many there were.</summary>
    public async Task<int> RevokeAllAsync(string playerId)
    {
        var revoked = await _store.DeleteSessionsAsync(playerId);
        foreach (var then in _onAllRevoked)
            await then(playerId);
        foreach (var (key, session) in _cache)
        {
            if (session.PlayerId == playerId)
            {
                _cache.TryRemove(key, out _);
            }
        }
        return revoked;
    }

    /// <summary>The player of the request's "Authorization: Bearer" ticket; refuses missing, unknown and expired tickets.</summary>
    public async ValueTask<SessionPlayer> FindAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length <= scheme.Length)
        {
            throw ApiError.NotLoggedIn("the request carries no session ticket");
        }
        var ticket = header[scheme.Length..].Trim();
        if (ticket.Length > 128)
        {
            throw ApiError.NotLoggedIn("the session ticket is malformed");
        }
        var hash = Hash(ticket);
        var key = Convert.ToHexString(hash);
        var nowMs = _time.GetUtcNow().ToUnixTimeMilliseconds();
        if (!_cache.TryGetValue(key, out var cached) || nowMs - cached.CachedMs > _recheckAfterMs)
        {
            var stored = await _store.FindSessionAsync(hash);
            if (stored is null)
            {
                _cache.TryRemove(key, out _);
                throw ApiError.NotLoggedIn("the session ticket is unknown");
            }
            Remember(key, stored.Value);
            cached = (stored.Value.PlayerId, stored.Value.ExpiresMs, nowMs);
        }
        var session = (cached.PlayerId, cached.ExpiresMs);
        if (session.ExpiresMs <= _time.GetUtcNow().ToUnixTimeMilliseconds())
        {
            _cache.TryRemove(key, out _);
            throw ApiError.SessionExpired();
        }
        return new SessionPlayer(session.PlayerId, hash);
    }

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    private void Remember(string key, (string PlayerId, long ExpiresMs) session)
    {
        // A crude bound: past it, start over; every ticket is still in the database.
        if (_cache.Count >= MaxCached)
        {
            _cache.Clear();
        }
        _cache[key] = (session.PlayerId, session.ExpiresMs, _time.GetUtcNow().ToUnixTimeMilliseconds());
    }
}
