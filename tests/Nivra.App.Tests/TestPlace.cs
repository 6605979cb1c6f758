/*
 * Gives a test its own temporary folder and loopback ports, and starts game copies on them. Copies
 * started from one instance get the same ports and data folder, which is how a second copy finds
 * the first one's services. Create it before the copies, so that it is disposed after them.
 */
using System.Net;
using System.Net.Sockets;

namespace Nivra.App.Tests;

/// <summary>A temporary data folder and free fixed ports for one copy of the game's services.</summary>
internal sealed class TestPlace : IDisposable
{
    public TestPlace()
    {
        Folder = Path.Combine(Path.GetTempPath(), "nivra-app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        BackendPort = FreeTcpPort();
        Rooms = new RoomsAddress("127.0.0.1", FreeTcpPort(), FreeUdpPort());
    }

    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "backend");

    public int BackendPort { get; }

    public RoomsAddress Rooms { get; }

    /// <summary>The environment of a game copy that embeds its services here.</summary>
    public string? Env(string name) => name switch
    {
        "NIVRA_BACKEND_URLS" => $"http://127.0.0.1:{BackendPort}",
        "NIVRA_BACKEND_DATA" => DataFolder,
        _ => null,
    };

    public Task<GameServiceHost> StartCopyAsync(params string[] args)
    {
        // A parse failure ends the test here with the parser's own error as the message.
        Assert.True(LaunchOptions.TryParse(args, out var options, out var error), error);
        return GameServiceHost.StartAsync(options, Env, Rooms);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreeTcpPort()
    {
        // Port 0 lets the system choose a free port; closing the listener on return frees it for
        // the copy.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
