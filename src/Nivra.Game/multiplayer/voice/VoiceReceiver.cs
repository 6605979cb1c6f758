using Concentus;

namespace Nivra.Multiplayer.Voice;

/// <summary>
/// One remote voice: frames in through a jitter buffer, decoded Opus out, a lost frame concealed by
/// the decoder, silence when nothing is buffered. Main thread.
/// </summary>
public sealed class VoiceReceiver
{
    private readonly IOpusDecoder _decoder = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1);
    private readonly JitterBuffer _buffer = new();

    public int FramesReceived { get; private set; }

    public void Push(int sequence, byte[] frame)
    {
        FramesReceived++;
        _buffer.Push(sequence, frame);
    }

    /// <summary>Writes the next 20 ms into <paramref name="output"/> (<see cref="VoiceFormat.FrameSamples"/> long); false when it is silence.</summary>
    public bool Pull(Span<short> output)
    {
        if (!_buffer.TryTake(out var frame))
        {
            output.Clear();
            return false;
        }
        _decoder.Decode(frame ?? ReadOnlySpan<byte>.Empty, output, VoiceFormat.FrameSamples, false);
        return true;
    }
}
