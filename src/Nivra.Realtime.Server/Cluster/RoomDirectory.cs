using System.Text.Json;
using StackExchange.Redis;

namespace Nivra.Realtime.Server.Cluster;

/// <summary>
/// The shared directory of room nodes in Redis. Each node's report lives under a key that expires
/// unless the node's heartbeat renews it, so a node that dies or is cut off drops out on its own.
/// Room names are claimed with SET NX, which keeps them unique across the cluster.
/// </summary>
public sealed class RoomDirectory : IAsyncDisposable
{
    private const string NodesKey = "nivra:nodes";
    private const string ReleaseScript = "if redis.call('get', KEYS[1]) == ARGV[1] then return redis.call('del', KEYS[1]) end return 0";
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly TimeSpan _nodeExpiry;
    private readonly TimeSpan _claimExpiry;

    private RoomDirectory(ConnectionMultiplexer redis, TimeSpan nodeExpiry)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _nodeExpiry = nodeExpiry;
        // A claim outlives a missed heartbeat or two, and covers the time a redirected client takes to arrive.
        _claimExpiry = nodeExpiry * 3;
    }

    /// <summary>Connects to "redis://HOST:PORT" (or plain "HOST:PORT"); throws with the cause when it cannot.</summary>
    public static async Task<RoomDirectory> ConnectAsync(string address, TimeSpan nodeExpiry)
    {
        string endpoint = address.StartsWith("redis://", StringComparison.OrdinalIgnoreCase) ? address["redis://".Length..].TrimEnd('/') : address;
        var config = ConfigurationOptions.Parse(endpoint);
        config.ConnectTimeout = 3000;
        config.AsyncTimeout = (int)Math.Max(500, nodeExpiry.TotalMilliseconds / 2);
        config.SyncTimeout = config.AsyncTimeout;
        config.ConnectRetry = 1;
        config.AbortOnConnectFail = true;
        try
        {
            var redis = await ConnectionMultiplexer.ConnectAsync(config);
            // Once up, a lost connection is retried in the background; heartbeats fail meanwhile.
            return new RoomDirectory(redis, nodeExpiry);
        }
        catch (RedisConnectionException ex)
        {
            throw new InvalidOperationException($"cannot reach the room directory at {endpoint}: {ex.Message}", ex);
        }
    }

    private static string NodeKey(string nodeId) => "nivra:node:" + nodeId;

    private static string NameKey(string roomName) => "nivra:room:" + roomName;

    public async Task PublishAsync(NodeReport report)
    {
        var batch = _db.CreateBatch();
        var writes = new List<Task>
        {
            batch.StringSetAsync(NodeKey(report.NodeId), JsonSerializer.Serialize(report), _nodeExpiry),
            batch.SetAddAsync(NodesKey, report.NodeId),
        };
        foreach (var room in report.Rooms)
            writes.Add(batch.StringSetAsync(NameKey(room.Name), report.NodeId, _claimExpiry));
        batch.Execute();
        await Task.WhenAll(writes);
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
    public async Task<string> ClaimAsync(string roomName, string nodeId)
    {
        if (await _db.StringSetAsync(NameKey(roomName), nodeId, _claimExpiry, When.NotExists))
            return nodeId;
        var owner = await _db.StringGetAsync(NameKey(roomName));
        // Expired between the two calls: claim again rather than report a holder that is gone.
        return owner.IsNull ? await ClaimAsync(roomName, nodeId) : owner.ToString();
    }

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
