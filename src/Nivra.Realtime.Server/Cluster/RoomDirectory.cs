using System.Text.Json;
using StackExchange.Redis;

namespace Nivra.Realtime.Server.Cluster;

/// <summary>
/// The shared directory of room nodes in Redis. Each node's report lives under a key that expires
/// unless the node's heartbeat renews it, so a node that dies or is cut off drops out on its own.
/// Room names are fenced: a name is claimed only while free (SET NX with the owner and an expiry) and
/// renewed only by the node that owns it (compare and renew in one script), so a node that was cut off
/// and lost a name learns it at its first heartbeat after the heal instead of overwriting the winner.
/// </summary>
public sealed class RoomDirectory : IAsyncDisposable
{
    private const string NodesKey = "nivra:nodes";
    private const string ReleaseScript = "if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) end return 0";
    private const string ClaimScript = """
        if redis.call('set', KEYS[1], ARGV[1], 'PX', ARGV[2], 'NX') then return ARGV[1] end
        return redis.call('get', KEYS[1])
        """;

    // Renews this node's names; a lapsed name nobody took is claimed again; the names others hold come back.
    private const string RenewScript = """
        local lost = {}
        for i, key in ipairs(KEYS) do
          local owner = redis.call('get', key)
          if owner == ARGV[1] then
            redis.call('pexpire', key, ARGV[2])
          elseif not owner then
            redis.call('set', key, ARGV[1], 'PX', ARGV[2])
          else
            table.insert(lost, key)
          end
        end
        return lost
        """;

    private const string NamePrefix = "nivra:room:";
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly TimeSpan _nodeExpiry;
    // A claim outlives a missed heartbeat or two, and covers the time a redirected client takes to arrive.
    private readonly TimeSpan _claimExpiry;

    private RoomDirectory(ConnectionMultiplexer redis, TimeSpan nodeExpiry)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _nodeExpiry = nodeExpiry;
        _claimExpiry = nodeExpiry * 3;
    }

    /// <summary>Connects once; throws <see cref="DirectoryUnreachableException"/> naming the cause when it cannot.</summary>
    public static async Task<RoomDirectory> ConnectAsync(DirectoryAddress address, string? password, TimeSpan nodeExpiry)
    {
        var config = address.ToConfiguration(password);
        config.ConnectTimeout = 3000;
        config.AsyncTimeout = (int)Math.Max(500, nodeExpiry.TotalMilliseconds / 2);
        config.SyncTimeout = config.AsyncTimeout;
        config.ConnectRetry = 1;
        config.AbortOnConnectFail = true;
        try
        {
            var redis = await ConnectionMultiplexer.ConnectAsync(config);
            // Once up, a lost connection (or a primary replaced by the Sentinels) is retried in the background; heartbeats fail meanwhile.
            return new RoomDirectory(redis, nodeExpiry);
        }
        catch (Exception ex) when (ex is RedisException or System.Net.Sockets.SocketException or TimeoutException)
        {
            throw new DirectoryUnreachableException($"cannot reach the room directory at {address}: {await DirectoryFailure.DescribeAsync(ex, address)}", ex);
        }
    }

    private static string NodeKey(string nodeId) => "nivra:node:" + nodeId;

    private static string NameKey(string roomName) => NamePrefix + roomName;

    /// <summary>
    /// Publishes the node's report and renews the claims on <paramref name="heldNames"/> (its rooms,
    /// listed or not); returns the names another node holds now, which this node has lost.
    /// </summary>
    public async Task<List<string>> PublishAsync(NodeReport report, IReadOnlyCollection<string> heldNames)
    {
        var batch = _db.CreateBatch();
        var node = batch.StringSetAsync(NodeKey(report.NodeId), JsonSerializer.Serialize(report), _nodeExpiry);
        var member = batch.SetAddAsync(NodesKey, report.NodeId);
        var renewed = heldNames.Count == 0
            ? Task.FromResult(RedisResult.Create(Array.Empty<RedisResult>()))
            : batch.ScriptEvaluateAsync(RenewScript, heldNames.Select(n => (RedisKey)NameKey(n)).ToArray(),
                [report.NodeId, (long)_claimExpiry.TotalMilliseconds]);
        batch.Execute();
        await Task.WhenAll(node, member, renewed);
        return ((RedisResult[])(await renewed)!).Select(key => ((string)key!)[NamePrefix.Length..]).ToList();
    }

    /// <summary>Every live node's last report (this node's too); nodes whose key expired are pruned from the set.</summary>
    public async Task<List<NodeReport>> ReadNodesAsync()
    {
        var ids = await _db.SetMembersAsync(NodesKey);
        if (ids.Length == 0)
            return [];
        var values = await _db.StringGetAsync(ids.Select(id => (RedisKey)NodeKey(id!)).ToArray());
        var nodes = new List<NodeReport>();
        var gone = new List<RedisValue>();
        for (int i = 0; i < ids.Length; i++)
        {
            if (values[i].IsNull)
                gone.Add(ids[i]);
            else if (JsonSerializer.Deserialize<NodeReport>(values[i].ToString()) is { } report)
                nodes.Add(report);
        }
        if (gone.Count > 0)
            await _db.SetRemoveAsync(NodesKey, gone.ToArray());
        return nodes;
    }

    /// <summary>Claims a room name for a node unless somebody holds it; returns the node that holds it now.</summary>
    public async Task<string> ClaimAsync(string roomName, string nodeId) =>
        (string)(await _db.ScriptEvaluateAsync(ClaimScript, [NameKey(roomName)], [nodeId, (long)_claimExpiry.TotalMilliseconds]))!;

    /// <summary>Frees a name this node held (a room that closed); a name claimed since by another node is left alone.</summary>
    public Task ReleaseAsync(string roomName, string nodeId) =>
        _db.ScriptEvaluateAsync(ReleaseScript, [NameKey(roomName)], [nodeId]);

    /// <summary>Takes the node out at once, so a clean stop does not wait for the expiry.</summary>
    public async Task LeaveAsync(string nodeId)
    {
        await _db.KeyDeleteAsync(NodeKey(nodeId));
        await _db.SetRemoveAsync(NodesKey, nodeId);
    }

    public async ValueTask DisposeAsync() => await _redis.CloseAsync();
}
