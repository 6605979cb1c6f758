using System.Numerics;
using Nivra.Realtime;
using Nivra.Realtime.Server;
using Nivra.Realtime.Transport;

namespace Nivra.Bench.Realtime;

/// <summary>One simulated player: a real client driving a car around a circle and chatting now and then.</summary>
public sealed class SimulatedPlayer(int index, TransportKind transport, UdpPollGroup? pollGroup)
{
    private double _nextChat;
    private NetworkObject? _car;

    // UDP clients have no threads of their own: the worker that services them polls their group.
    public RealtimeClient Client { get; } = new(new TransportSettings { UdpPollGroup = pollGroup }) { NickName = $"bot{index}", SendRate = 10, SerializationRate = 10 };

    public int Index { get; } = index;

    public TransportKind Transport { get; } = transport;

    public string RoomName => $"bench-{Index / 5}";

    public bool IsRoomCreator => Index % 5 == 0;

    /// <summary>Where latency samples go while measuring; null otherwise.</summary>
    public LatencyHistogram? Latencies { get; set; }

    public long StatesReceived { get; private set; }

    public long CallsReceived { get; private set; }

    public void Hook()
    {
        Client.StateReceived += (_, _, sent, received) =>
        {
            StatesReceived++;
            Latencies?.Add(received - sent);
        };
        Client.RpcReceived += call =>
        {
            if (call.SenderActor != Client.LocalPlayer.ActorNumber)
                CallsReceived++;
        };
    }

    public void SpawnCar(Random random)
    {
        _car = Client.Instantiate("Cars/Bench", Vector3.Zero, Quaternion.Identity);
        _nextChat = Client.Time + random.NextDouble() * 4;
    }

    /// <summary>One frame: move the car, maybe chat, service the client.</summary>
    public void Step(Random random)
    {
        double now = Client.Time;
        if (_car is { IsAlive: true })
        {
            float angle = (float)(now * 0.5 + Index);
            var position = new Vector3(MathF.Cos(angle) * 50, 0, MathF.Sin(angle) * 50);
            var velocity = new Vector3(-MathF.Sin(angle) * 25, 0, MathF.Cos(angle) * 25);
            _car.SetLocalState(new ObjectState(position, Quaternion.CreateFromYawPitchRoll(angle, 0, 0), velocity, Vector3.UnitY * 0.5f, [1, 2, 3, 4]));
            if (now >= _nextChat)
            {
                Client.Rpc(2, "receiveChatMessageRoom", RpcTarget.Others, $"hello from {Client.NickName}");
                _nextChat = now + 3 + random.NextDouble() * 2;
            }
        }
        Client.Service();
    }
}
