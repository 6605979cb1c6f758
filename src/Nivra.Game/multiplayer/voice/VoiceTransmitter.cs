using Concentus;
using Concentus.Enums;

namespace Nivra.Multiplayer.Voice;

/// <summary>
/// Cuts captured samples into 20 ms frames, encodes each with Opus and hands it to
/// <paramref name="send"/> with its sequence number. One per recorder; main thread.
/// </summary>
public sealed class VoiceTransmitter(Action<int, byte[]> send)
{
    private readonly IOpusEncoder _encoder = CreateEncoder();
    private readonly short[] _pending = new short[VoiceFormat.FrameSamples];
    private readonly byte[] _packet = new byte[VoiceFormat.MaxFrameBytes];
    private int _filled;
    private int _sequence;

    /// <summary>Frames encoded so far.</summary>
    public int FramesSent => _sequence;

    public void Feed(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            int take = Math.Min(samples.Length, _pending.Length - _filled);
            samples[..take].CopyTo(_pending.AsSpan(_filled));
            _filled += take;
            samples = samples[take..];
            if (_filled < _pending.Length)
                return;
            _filled = 0;
            int length = _encoder.Encode(_pending, VoiceFormat.FrameSamples, _packet, _packet.Length);
            send(_sequence++, _packet.AsSpan(0, length).ToArray());
        }
    }

    /// <summary>Drops a partial frame, so that the next recording starts clean.</summary>
    public void Reset() => _filled = 0;

    private static IOpusEncoder CreateEncoder()
    {
        var encoder = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = VoiceFormat.Bitrate;
        return encoder;
    }
}
