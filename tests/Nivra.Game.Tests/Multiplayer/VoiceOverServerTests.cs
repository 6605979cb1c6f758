/*
 * Sends voice through a real room server and measures what comes out, then separately checks
 * recording without a microphone. In the first test a generated tone goes through the transmitter,
 * the speaker's connection, the listener's connection and the receiver, which decodes it. The
 * realtime clients do their network work in Service, so Pump and PumpUntil must keep calling it
 * for both sides. Pitch and level are compared, not samples, because the codec doesn't return the
 * exact input.
 */
using Nivra.Multiplayer.Voice;
using Nivra.Platform.Adapters;
using Nivra.Realtime;
using Nivra.Realtime.Server;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>A synthesized tone spoken on one client and heard, decoded, on another, through a real room server.</summary>
public sealed class VoiceOverServerTests
{
    private const double Frequency = 440;
    private const double Amplitude = 0.3;

    [Theory]
    [InlineData(TransportKind.Udp)]
    [InlineData(TransportKind.Tcp)]
    public async Task A_tone_spoken_on_one_client_is_heard_on_the_other_at_its_pitch_and_level(TransportKind transport)
    {
        // Port 0 lets the system pick free ports; InRoomAsync reads the chosen ones from the
        // server.
        await using var server = await RoomServer.StartAsync(new RoomServerOptions { TcpPort = 0, UdpPort = 0 });
        using var speaker = new RealtimeMultiplayer();
        using var listener = new RealtimeMultiplayer();
        await InRoomAsync(server, transport, speaker, listener);

        var heard = new VoiceReceiver();
        var strangers = new List<int>();
        // Frames from another actor or view are noted, and the test later requires that there were
        // none.
        listener.VoiceFrameReceived += frame =>
        {
            if (frame.Actor != speaker.LocalPlayer.ActorNumber || frame.ViewId != 1001)
                strangers.Add(frame.Actor);
            heard.Push(frame.Sequence, frame.Data);
        };
        var transmitter = new VoiceTransmitter((sequence, frame) => speaker.SendVoiceFrame(1001, sequence, frame));

        // One second of tone, captured in the odd-sized chunks a device delivers, paced like a microphone.
        var tone = Tone(VoiceFormat.SampleRate);
        // The chunks don't match the frame size, so the transmitter has to collect samples across
        // calls; the last chunk may be shorter.
        for (int at = 0; at < tone.Length; at += 441)
        {
            transmitter.Feed(tone.AsSpan(at, Math.Min(441, tone.Length - at)));
            // Every tenth chunk, starting with the first, lets both clients send and receive for
            // about 20 ms.
            if (at % 4410 == 0)
                await Pump(TimeSpan.FromMilliseconds(20), speaker, listener);
        }
        // Allows two frames to be missing, so a small loss doesn't hold the test until the
        // deadline.
        await PumpUntil(() => heard.FramesReceived >= transmitter.FramesSent - 2, speaker, listener);

        var decoded = new List<short>();
        var frame = new short[VoiceFormat.FrameSamples];
        // Pull fills the same buffer each time, so the samples are copied out before the next
        // call.
        while (heard.Pull(frame))
            decoded.AddRange(frame);

        Assert.Empty(strangers);
        // One second makes exactly 50 frames, so each carries 20 ms.
        Assert.True(transmitter.FramesSent == 50);
        // Past the codec's start-up, the heard signal has the tone's pitch and, within a few dB, its level.
        var steady = decoded.Skip(VoiceFormat.SampleRate / 10).Take(VoiceFormat.SampleRate / 2).ToArray();
        // Within 3 percent, from about 427 to 453 Hz.
        Assert.InRange(FrequencyOf(steady), Frequency * 0.97, Frequency * 1.03);
        // A sine's RMS is its peak divided by the square root of 2, so a perfect copy gives 1; 0.7
        // to 1.4 is about 3 dB either way.
        Assert.InRange(Rms(steady) / (Amplitude * short.MaxValue / Math.Sqrt(2)), 0.7, 1.4);
    }

    private static short[] Tone(int samples) =>
        Enumerable.Range(0, samples).Select(i => (short)(Amplitude * short.MaxValue * Math.Sin(2 * Math.PI * Frequency * i / VoiceFormat.SampleRate))).ToArray();

    /// <summary>Upward zero crossings per second.</summary>
    private static double FrequencyOf(short[] signal)
    {
        int crossings = 0;
        for (int i = 1; i < signal.Length; i++)
        {
            // Zero counts as positive, so a crossing that lands on a zero sample is counted once.
            // Half a second of 440 Hz gives about 220 crossings, which scales to 440 per second.
            if (signal[i - 1] < 0 && signal[i] >= 0)
                crossings++;
        }
        return crossings * (double)VoiceFormat.SampleRate / signal.Length;
    }

    private static double Rms(short[] signal) => Math.Sqrt(signal.Average(s => (double)s * s));

    private static async Task InRoomAsync(RoomServer server, TransportKind transport, RealtimeMultiplayer first, RealtimeMultiplayer second)
    {
        int port = transport == TransportKind.Tcp ? server.TcpPort : server.UdpPort;
        // The handlers form a chain: the first connects and creates the room, its join starts the
        // second, and the second joins once it is connected. They are attached before the first
        // Connect so that no event is missed.
        first.ConnectedToMaster += () => first.CreateRoom("voice");
        first.JoinedRoom += () => second.Connect("127.0.0.1", port, transport, "nivra", "1.1.0");
        second.ConnectedToMaster += () => second.JoinRoom("voice");
        first.Connect("127.0.0.1", port, transport, "nivra", "1.1.0");
        await PumpUntil(() => first.InRoom && second.InRoom && first.CurrentRoom!.Players.Count == 2, first, second);
    }

    private static async Task Pump(TimeSpan time, params RealtimeMultiplayer[] clients)
    {
        var until = DateTime.UtcNow + time;
        // Services each client at least once, even for a zero time.
        do
        {
            foreach (var client in clients)
                client.Service();
            await Task.Delay(5);
        }
        while (DateTime.UtcNow < until);
    }

    private static async Task PumpUntil(Func<bool> done, params RealtimeMultiplayer[] clients)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting on the room server");
            foreach (var client in clients)
                client.Service();
            await Task.Delay(5);
        }
    }
}

/// <summary>
/// Checks that a missing microphone ends in a status the game can show, while playback of other
/// players goes on.
/// </summary>
public sealed class VoiceRecorderTests
{
    [Fact]
    public void With_no_input_device_the_recorder_says_no_microphone_and_the_game_plays_on()
    {
        using var host = new Nivra.Engine.Hosting.HeadlessHost();
        host.Runtime.AddSystem(GameServices.Create(host.Runtime, new Uri("http://127.0.0.1:9/")));
        host.Step();
        var character = new Nivra.Engine.GameObject("character");
        var view = character.AddComponent<VoiceView>();

        view.RecorderInUse.StartRecording();
        // Several frames after the failed start, so a later update that throws or changes the
        // status would show.
        host.Step(10);

        Assert.Equal(VoiceRecorder.NoMicrophone, view.RecorderInUse.Status);
        Assert.False(view.RecorderInUse.IsRecording);
        Assert.True(view.SpeakerInUse.Source.IsPlaying, "the speaker still plays the others' voices");
    }
}
