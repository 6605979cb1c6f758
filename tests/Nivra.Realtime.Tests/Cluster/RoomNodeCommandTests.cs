using System.Text.Json;

namespace Nivra.Realtime.Tests.Cluster;

/// <summary>The room node as operators start it: on every address, over a directory with a password, with its health port.</summary>
public sealed class RoomNodeCommandTests
{
    private const string Password = "pw-9f3c1e0b77";

    [RedisFact]
    public async Task TheDeployedCommand_ServesHealthAndMetrics_AndNoLogLineHoldsASecretOrLacksItsTime()
    {
        await using var redis = await RedisTestServer.StartAsync(options: $"--requirepass {Password}");
        await using var cluster = ClusterHarness.Over($"redis://:{Password}@{redis.Host}:{redis.Port}", TransportKind.Tcp);
        string folder = Directory.CreateTempSubdirectory("nivra-node-").FullName;
        string keyFile = Path.Combine(folder, "room-key");
        string roomKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await File.WriteAllTextAsync(keyFile, roomKey);
        int healthPort = RedisTestServer.FreePort();
        try
        {
            var node = await cluster.AddNodeProcessAsync("room-1", address: "0.0.0.0",
                moreArguments: $"--advertise 127.0.0.1 --health-port {healthPort} --room-key-file {keyFile} --open --stats-interval 1");
            // A second node with the password in a file and a wrong one in the address: refused, with the cause named.
            string passwordFile = Path.Combine(folder, "directory-password");
            await File.WriteAllTextAsync(passwordFile, "not-the-password\n");
            var refused = await cluster.AddNodeProcessAsync("room-2", directory: $"redis://{redis.Host}:{redis.Port}",
                moreArguments: $"--directory-password-file {passwordFile} --open");

            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{healthPort}/") };
            string health = "";
            for (var deadline = DateTime.UtcNow.AddSeconds(10); !health.Contains("directory=ok") && DateTime.UtcNow < deadline; await Task.Delay(100))
                health = await TryGetAsync(http, "health");
            Assert.StartsWith("ok connections=", health);
            Assert.EndsWith(" node=room-1 nodes=1 directory=ok\n", health);
            string metrics = await http.GetStringAsync("metrics");
            foreach (var name in new[] { "nivra_room_rooms", "nivra_room_players", "nivra_room_messages_received_per_second", "nivra_room_inbox_depth", "nivra_room_directory_up 1" })
                Assert.Contains(name, metrics);

            var player = await cluster.InLobbyAsync("Ann", node.TcpPort);
            player.Client.CreateRoom("Checked", new RoomOptions { MaxPlayers = 5 });
            await cluster.UntilAsync(() => player.Client.InRoom && refused.Output.Count(l => l.Contains("WRONGPASS")) >= 2
                                           && node.Output.Any(l => l.Contains("stats connections=1")), "a stats line, and the refused node's retries");
            Assert.Contains("nivra_room_rooms 1", await http.GetStringAsync("metrics"));

            foreach (var line in node.Output.Concat(refused.Output).Where(l => !l.StartsWith("pid ", StringComparison.Ordinal)))
            {
                Assert.DoesNotContain(Password, line);
                Assert.DoesNotContain(roomKey, line);
                Assert.DoesNotContain("not-the-password", line);
                using var json = JsonDocument.Parse(line);
                Assert.True(DateTime.TryParse(json.RootElement.GetProperty("Timestamp").GetString(), out _), line);
            }
            Assert.Contains(refused.Output, l => l.Contains("cannot reach the room directory at redis://127.0.0.1") && l.Contains("Redis refused the password"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [RedisFact]
    public async Task ADirectoryOverTls_IsJoinedWhenItsAuthorityIsTrusted_AndRefusedWithTheCauseWhenNot()
    {
        using var certificates = TlsTestCertificates.Create();
        int tlsPort = RedisTestServer.FreePort();
        await using var redis = await RedisTestServer.StartAsync(options:
            $"--requirepass {Password} --tls-port {tlsPort} --tls-cert-file {certificates.Certificate} --tls-key-file {certificates.Key} --tls-ca-cert-file {certificates.Authority} --tls-auth-clients no");
        await using var cluster = ClusterHarness.Over($"rediss://:{Password}@127.0.0.1:{tlsPort}", TransportKind.Tcp);

        // The private authority is trusted the way any .NET program on Linux is told of one.
        var trusting = await cluster.AddNodeProcessAsync("trusting", environment: $"SSL_CERT_FILE={certificates.Authority}");
        var doubting = await cluster.AddNodeProcessAsync("doubting");

        await cluster.UntilAsync(() => trusting.Output.Any(l => l.Contains($"joined the room directory at rediss://:***@127.0.0.1:{tlsPort}"))
                                       && doubting.Output.Any(l => l.Contains("UntrustedRoot")), "one node joins over TLS, the other names the untrusted certificate");
        Assert.DoesNotContain(trusting.Output.Concat(doubting.Output), l => l.Contains(Password));
    }

    private static async Task<string> TryGetAsync(HttpClient http, string path)
    {
        try
        {
            return await http.GetStringAsync(path);
        }
        catch (HttpRequestException)
        {
            return "";
        }
    }
}
