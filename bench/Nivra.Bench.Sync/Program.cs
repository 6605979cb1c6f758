/*
 * Measures the state sync of one moving car with a room server and three clients, all in this
 * process. The set-up connects the clients, has the owner create a room and spawn the car, and
 * waits until the viewer has its copy. The main loop then moves the car by the clock, steps every
 * client and samples how far the copy trails. The figures are worked out and printed at the end.
 * Clients advance when Step is called, so each wait goes through Until, and Do and In select a
 * player's runtime before acting for it.
 */
using System.Diagnostics;
using System.Numerics;
using Nivra;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Multiplayer;
using Nivra.Platform;
using Nivra.Realtime;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Server;

// State-sync figures of one car: what it costs on the wire and how far behind its remote copy shows.
// Two game clients in this process (the owner drives a car in a straight line at a steady speed by
// the wall clock, the other shows the copy) and a plain observer client counting the snapshots.
// Usage: dotnet run -c Release --project bench/Nivra.Bench.Sync -- [--seconds 10] [--udp] [--speed 20]
double seconds = ArgValue("--seconds", 10);
float speed = (float)ArgValue("--speed", 20);
var transport = args.Contains("--udp") ? TransportKind.Udp : TransportKind.Tcp;
Log.RemoveConsole();

// Port 0 lets the system choose; the ports really in use are read back on the next line.
await using var rooms = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
var address = new RoomServerAddress("127.0.0.1", rooms.TcpPort, rooms.UdpPort);
var owner = Client("owner");
var viewer = Client("viewer");
using var observer = new RealtimeClient();
int snapshots = 0;
int payloadBytes = 0;
observer.StateReceived += (_, state, _, _) =>
{
    snapshots++;
    // Keeps the size of the latest payload, from which the sample message is built after the run.
    payloadBytes = state.Payload?.Length ?? 0;
};

Connect(owner);
Connect(viewer);
// This client has no bridge, so it passes the id and version that the bridge declares.
observer.Connect("127.0.0.1", transport == TransportKind.Tcp ? rooms.TcpPort : rooms.UdpPort, transport, MultiplayerBridge.ApplicationId, MultiplayerBridge.ApplicationVersion);
await Until(() => owner.Bridge.State == ClientState.ConnectedToMaster && viewer.Bridge.State == ClientState.ConnectedToMaster && observer.State == ClientState.ConnectedToMaster);
Do(owner, () => owner.Bridge.CreateRoom("Bench", new RoomOptions { MaxPlayers = 6 }));
// The room has to exist before the other two ask to join it by name.
await Until(() => owner.Bridge.InRoom);
Do(viewer, () => viewer.Bridge.JoinRoom("Bench"));
observer.JoinRoom("Bench");
await Until(() => viewer.Bridge.InRoom && observer.InRoom);

var car = In(owner, () => owner.Bridge.Instantiate("Cars/Chevrolet_Cruze_15", Vector3.Zero, Quaternion.Identity))!;
int viewId = car.GetComponent<NetworkView>()!.ViewId;
// Keeps the physics system from moving the car, so its position comes from the clock alone.
car.GetComponent<Rigidbody>()!.IsKinematic = true;
await Until(() => In(viewer, () => viewer.Bridge.FindView(viewId)) is not null);
var copy = viewer.Bridge.FindView(viewId)!.Transform;

var clock = Stopwatch.StartNew();
var delays = new List<double>();
// Drops the snapshots that arrived during set-up, so the count matches the time on the clock.
snapshots = 0;
while (clock.Elapsed.TotalSeconds < seconds)
{
    // Taken from elapsed time and not from a step per pass, so uneven passes do not change the
    // car's speed.
    float x = (float)clock.Elapsed.TotalSeconds * speed;
    Do(owner, () => car.Transform.Position = new Vector3(x, 0, 0));
    Step();
    // The first second is left out while the copy gets under way, so a run must last longer than
    // that to have samples. Distance behind becomes time: at 3 s and 20 m/s the car is due at 60,
    // and a copy at 58 is 0.1 s late. The speed must not be zero.
    if (clock.Elapsed.TotalSeconds > 1)
        delays.Add((clock.Elapsed.TotalSeconds * speed - copy.Position.X) / speed);
    await Task.Delay(1);
}
double elapsed = clock.Elapsed.TotalSeconds;

// Encoded only for its length, since the observer receives decoded states and not the bytes on the
// wire.
var sample = MessageCodec.Encode(new ObjectStateMessage(viewId, 0, Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero, new byte[payloadBytes]));
// TCP: the 4-byte length prefix; UDP: the library's sequenced-channel header, about as large.
const int framing = 4;
// Divides by the measured time, because the last pass ends a little after the requested one.
double perSecond = snapshots / elapsed;
delays.Sort();
Console.WriteLine($"transport {transport}, send rate {owner.Bridge.SendRate}/s, serialization rate {owner.Bridge.SerializationRate}/s, car at {speed} m/s for {elapsed:F1} s");
Console.WriteLine($"snapshots per second received by each other client: {perSecond:F1}");
Console.WriteLine($"state message: {sample.Length} bytes (payload {payloadBytes}) + {framing} framing = {sample.Length + framing} bytes");
Console.WriteLine($"bytes per second per car, per receiving client (protocol bytes, no IP/TCP/UDP headers): {perSecond * (sample.Length + framing):F0}");
// An IPv4 header is 20 bytes, plus 20 for TCP or 8 for UDP, all without options.
int headers = transport == TransportKind.Tcp ? 40 : 28;
Console.WriteLine($"with IPv4 and {transport} headers ({headers} bytes a packet, one state a packet): {perSecond * (sample.Length + framing + headers):F0}");
// The median and p95 index into the sorted list: with 200 samples they are entries 100 and 190.
Console.WriteLine($"shown delay of the remote copy: mean {delays.Average() * 1000:F0} ms, median {delays[delays.Count / 2] * 1000:F0} ms, p95 {delays[(int)(delays.Count * 0.95)] * 1000:F0} ms (interpolation delay set to {owner.Services.Multiplayer.InterpolationDelay * 1000:F0} ms)");
// Shows how busy the machine was, as load delays the passes; this path exists on Linux only.
Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");
owner.Host.Dispose();
viewer.Host.Dispose();

void Step()
{
    owner.Host.Step();
    viewer.Host.Step();
    observer.Service();
}

// Tests the condition first, then steps all clients between tests, because without stepping the
// awaited change would not arrive. Each call has its own 15 seconds before it throws.
async Task Until(Func<bool> condition)
{
    var deadline = DateTime.UtcNow.AddSeconds(15);
    while (!condition())
    {
        if (DateTime.UtcNow > deadline)
            throw new TimeoutException("the bench set-up did not finish");
        Step();
        await Task.Delay(1);
    }
}

void Connect(Player player) => Do(player, () => player.Bridge.Connect(transport));

// Two runtimes live in this process, so the player's own is made current before the action touches
// its objects.
T In<T>(Player player, Func<T> action)
{
    player.Host.Runtime.MakeCurrent();
    return action();
}

void Do(Player player, Action action)
{
    player.Host.Runtime.MakeCurrent();
    action();
}

Player Client(string name)
{
    var host = new HeadlessHost();
    host.Runtime.AddSystem(new InputSystem(new ScriptedInput()));
    host.Runtime.AddSystem(new PhysicsSystem());
    var services = GameServices.Create(host.Runtime, new Uri("http://127.0.0.1:9/"), roomServer: address);
    NivraGame.Register(host.Runtime, services);
    // Instance is static while there are two players, so it is read right after Register and kept
    // in the Player record for all later use.
    var bridge = MultiplayerBridge.Instance!;
    bridge.NickName = name;
    return new Player(host, services, bridge);
}

// Returns the fallback when the name is absent or is the last argument. A value that is not a
// number throws, and the decimal sign is a point in any locale.
double ArgValue(string name, double fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}

internal sealed record Player(HeadlessHost Host, GameServices Services, MultiplayerBridge Bridge);
