using System.Globalization;
using StackExchange.Redis;

namespace Nivra.Realtime.Server.Cluster;

/// <summary>
/// Where the room directory lives, read from a Redis URL: "redis://[:PASSWORD@]HOST:PORT[/DB]",
/// "rediss://…" for TLS, several "HOST:PORT" separated by commas, and "?sentinel=NAME" when the hosts
/// are Sentinels that name the primary. The password never appears in <see cref="ToString"/>, which is
/// what log lines show.
/// </summary>
public sealed record DirectoryAddress(IReadOnlyList<string> Endpoints, bool UseTls, string? User, string? Password, int Database, string? SentinelService)
{
    public static DirectoryAddress Parse(string text)
    {
        string rest = text.Trim();
        bool tls = false;
        if (rest.StartsWith("rediss://", StringComparison.OrdinalIgnoreCase))
        {
            tls = true;
            rest = rest["rediss://".Length..];
        }
        else if (rest.StartsWith("redis://", StringComparison.OrdinalIgnoreCase))
        {
            rest = rest["redis://".Length..];
        }
        else if (rest.Contains("://", StringComparison.Ordinal))
        {
            throw new FormatException("the room directory must be a redis:// or rediss:// address");
        }

        string? sentinel = null;
        int query = rest.IndexOf('?');
        if (query >= 0)
        {
            foreach (var pair in rest[(query + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var (key, value) = pair.IndexOf('=') is var eq and > 0 ? (pair[..eq], Uri.UnescapeDataString(pair[(eq + 1)..])) : (pair, "");
                if (key != "sentinel" || value.Length == 0)
                    throw new FormatException($"unknown option '{key}' in the room directory's address (known: sentinel=NAME)");
                sentinel = value;
            }
            rest = rest[..query];
        }

        string? user = null, password = null;
        // The last '@' ends the credentials: a password may itself hold one when not escaped.
        int at = rest.LastIndexOf('@');
        if (at >= 0)
        {
            string credentials = rest[..at];
            rest = rest[(at + 1)..];
            int colon = credentials.IndexOf(':');
            user = colon < 0 ? null : Uri.UnescapeDataString(credentials[..colon]);
            password = Uri.UnescapeDataString(colon < 0 ? credentials : credentials[(colon + 1)..]);
            if (user is { Length: 0 })
                user = null;
        }

        int database = 0;
        int slash = rest.IndexOf('/');
        if (slash >= 0)
        {
            string db = rest[(slash + 1)..].TrimEnd('/');
            if (db.Length > 0 && !int.TryParse(db, NumberStyles.None, CultureInfo.InvariantCulture, out database))
                throw new FormatException($"'{db}' is not a database number");
            rest = rest[..slash];
        }

        var endpoints = rest.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (endpoints.Length == 0)
            throw new FormatException("the room directory's address names no host");
        return new DirectoryAddress(endpoints, tls, user, password is { Length: > 0 } ? password : null, database, sentinel);
    }

    /// <summary>The client library's settings for this address; a password given apart (file, environment) wins over the URL's.</summary>
    public ConfigurationOptions ToConfiguration(string? password = null)
    {
        var config = new ConfigurationOptions
        {
            Ssl = UseTls,
            User = User,
            Password = password ?? Password,
            DefaultDatabase = Database,
            ServiceName = SentinelService,
        };
        foreach (var endpoint in Endpoints)
            config.EndPoints.Add(endpoint);
        return config;
    }

    /// <summary>The address as logs show it: the credentials replaced by "***".</summary>
    public override string ToString()
    {
        string credentials = User is null && Password is null ? "" : $"{User}{(Password is null ? "" : ":***")}@";
        string database = Database == 0 ? "" : $"/{Database}";
        string sentinel = SentinelService is null ? "" : $"?sentinel={SentinelService}";
        return $"{(UseTls ? "rediss" : "redis")}://{credentials}{string.Join(",", Endpoints)}{database}{sentinel}";
    }
}
