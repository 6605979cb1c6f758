using System.Net.Sockets;
using System.Text;
using StackExchange.Redis;

namespace Nivra.Realtime.Server.Cluster;

/// <summary>
/// Names why the directory could not be reached, in words an operator can act on. The client
/// library's own message is generic when the server hangs up or nothing listens, so a plain probe
/// (a PING over a fresh socket) reads what the server says: protected mode, a password needed, or a
/// socket error.
/// </summary>
internal static class DirectoryFailure
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    public static async Task<string> DescribeAsync(Exception failure, DirectoryAddress address)
    {
        // The server's own words (a wrong password, a refused command) are the cause already.
        if (failure.InnerException is RedisServerException server)
            return Explain(server.Message);
        if (address.UseTls || address.Endpoints.Count == 0)
            return Trimmed(failure.Message);
        return await ProbeAsync(address.Endpoints[0]) ?? Trimmed(failure.Message);
    }

    private static async Task<string?> ProbeAsync(string endpoint)
    {
        int colon = endpoint.LastIndexOf(':');
        string host = colon > 0 ? endpoint[..colon].Trim('[', ']') : endpoint;
        int port = colon > 0 && int.TryParse(endpoint[(colon + 1)..], out int p) ? p : 6379;
        using var timeout = new CancellationTokenSource(ProbeTimeout);
        try
        {
            using var socket = new TcpClient();
            await socket.ConnectAsync(host, port, timeout.Token);
            var stream = socket.GetStream();
            await stream.WriteAsync("PING\r\n"u8.ToArray(), timeout.Token);
            var buffer = new byte[512];
            int read = await stream.ReadAsync(buffer, timeout.Token);
            string answer = Encoding.ASCII.GetString(buffer, 0, read).Split('\r', '\n')[0];
            return answer.StartsWith('-') ? Explain(answer[1..]) : null;
        }
        catch (SocketException ex)
        {
            return $"{endpoint}: {ex.Message}";
        }
        catch (OperationCanceledException)
        {
            return $"{endpoint} does not answer within {ProbeTimeout.TotalSeconds:0} s";
        }
        catch (IOException ex)
        {
            return $"{endpoint} closed the connection ({ex.Message})";
        }
    }

    /// <summary>Adds what to do to the error replies an operator meets when setting up.</summary>
    private static string Explain(string reply) => reply switch
    {
        _ when reply.Contains("DENIED", StringComparison.Ordinal) =>
            "Redis refuses this host: it runs in protected mode because it has no password; give it one (requirepass) and put it in the directory address or password file",
        _ when reply.Contains("NOAUTH", StringComparison.Ordinal) =>
            "Redis needs a password: put it in the directory address (redis://:PASSWORD@HOST:PORT) or --directory-password-file",
        _ when reply.Contains("WRONGPASS", StringComparison.Ordinal) =>
            "Redis refused the password (WRONGPASS)",
        _ => reply,
    };

    // The library's message ends with advice on its own settings, which is not the operator's to change.
    private static string Trimmed(string message)
    {
        int advice = message.IndexOf(" To allow this multiplexer", StringComparison.Ordinal);
        return advice < 0 ? message : message[..advice];
    }
}
