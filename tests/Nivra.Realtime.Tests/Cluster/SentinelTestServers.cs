namespace Nivra.Realtime.Tests.Cluster;

/// <summary>A Redis primary, one replica and three Sentinels watching them under the name "nivra", all on loopback.</summary>
public sealed class SentinelTestServers : IAsyncDisposable
{
    public const string Service = "nivra";
    private readonly string _folder;

    private SentinelTestServers(string folder, RedisTestServer primary, RedisTestServer replica, List<RedisTestServer> sentinels)
    {
        _folder = folder;
        Primary = primary;
        Replica = replica;
        Sentinels = sentinels;
    }

    public RedisTestServer Primary { get; }

    public RedisTestServer Replica { get; }

    public IReadOnlyList<RedisTestServer> Sentinels { get; }

    /// <summary>The directory address a node is given: every Sentinel and the service name.</summary>
    public string Address => $"redis://{string.Join(",", Sentinels.Select(s => $"{s.Host}:{s.Port}"))}?sentinel={Service}";

    public static async Task<SentinelTestServers> StartAsync()
    {
        string folder = Directory.CreateTempSubdirectory("nivra-sentinel-").FullName;
        var primary = await RedisTestServer.StartAsync();
        var replica = await RedisTestServer.StartAsync(options: $"--replicaof {primary.Host} {primary.Port}");
        var sentinels = new List<RedisTestServer>();
        for (int i = 0; i < 3; i++)
        {
            // Each Sentinel rewrites its own file as it learns the others and the replica.
            string config = Path.Combine(folder, $"sentinel{i}.conf");
            await File.WriteAllTextAsync(config,
                $"sentinel monitor {Service} {primary.Host} {primary.Port} 2\n" +
                $"sentinel down-after-milliseconds {Service} 1000\n" +
                $"sentinel failover-timeout {Service} 5000\n");
            sentinels.Add(await RedisTestServer.StartAsync(options: "--sentinel", configFile: config));
        }
        return new SentinelTestServers(folder, primary, replica, sentinels);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var sentinel in Sentinels)
            await sentinel.DisposeAsync();
        await Replica.DisposeAsync();
        await Primary.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
