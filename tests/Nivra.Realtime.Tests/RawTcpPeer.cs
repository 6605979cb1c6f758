/*
 * Opens a bare TCP connection to the server so that tests can break the protocol at whichever
 * level they need. SendAsync encodes a message, SendFrameAsync puts the length in front, and
 * SendRawAsync writes bytes untouched. Connecting sends nothing by itself, so a test that needs a
 * greeted connection calls HelloAsync first. The two read methods consume the same stream and give
 * up after ten seconds.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Nivra.Realtime.Protocol;
using Nivra.Realtime.Protocol.Messages;
using Nivra.Realtime.Transport;

namespace Nivra.Realtime.Tests;

/// <summary>A hand-driven TCP socket for feeding the server bytes no real client would send.</summary>
public sealed class RawTcpPeer : IDisposable
{
    private readonly TcpClient _tcp = new();

    public static async Task<RawTcpPeer> ConnectAsync(int port)
    {
        var peer = new RawTcpPeer();
        await peer._tcp.ConnectAsync("127.0.0.1", port);
        return peer;
    }

    public NetworkStream Stream => _tcp.GetStream();

    public async Task SendRawAsync(byte[] bytes) => await Stream.WriteAsync(bytes);

    public async Task SendFrameAsync(byte[] payload)
    {
        // A frame is a four-byte little-endian length followed by the payload, and the length does
        // not count itself: 5 payload bytes give 9 bytes starting 5, 0, 0, 0.
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)payload.Length);
        payload.CopyTo(frame, 4);
        await SendRawAsync(frame);
    }

    public Task SendAsync(IMessage message) => SendFrameAsync(MessageCodec.Encode(message));

    public Task HelloAsync() => SendAsync(new HelloMessage(ProtocolConstants.Version, ServerHarness.AppId, ServerHarness.AppVersion, "raw"));

    /// <summary>Reads until the server closes the connection; returns its disconnect notice, if it sent one.</summary>
    public async Task<DisconnectNoticeMessage?> ReadUntilClosedAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var header = new byte[4];
        DisconnectNoticeMessage? notice = null;
        // A connection that breaks with an IOException counts as closed too, and a notice read
        // before the break is still returned. Messages other than the notice are read and dropped.
        try
        {
            while (await TcpFraming.ReadFrameAsync(Stream, header, 1 << 20, timeout.Token) is { } frame)
            {
                if (MessageCodec.DecodeFromServer(frame) is DisconnectNoticeMessage n)
                    notice = n;
            }
        }
        catch (IOException)
        {
        }
        return notice;
    }

    /// <summary>Reads what the server sends until <paramref name="last"/> matches a message; returns all of them.</summary>
    public async Task<List<IMessage>> ReadUntilAsync(Func<IMessage, bool> last)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var header = new byte[4];
        var messages = new List<IMessage>();
        // The matching message is the last in the returned list. A close before the match throws
        // instead of returning a partial list.
        while (await TcpFraming.ReadFrameAsync(Stream, header, 1 << 20, timeout.Token) is { } frame)
        {
            messages.Add(MessageCodec.DecodeFromServer(frame));
            if (last(messages[^1]))
                return messages;
        }
        throw new IOException("the server closed the connection first");
    }

    public void Dispose() => _tcp.Dispose();
}
