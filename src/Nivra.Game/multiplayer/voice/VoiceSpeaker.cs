using Nivra.Engine;
using Nivra.Engine.Audio;

namespace Nivra.Multiplayer.Voice;

/// <summary>
/// The speaker of a voice view: the frames heard for it go through a jitter buffer into an audio
/// stream played by <see cref="Source"/>, whose volume mutes or restores that player's voice.
/// </summary>
public sealed class VoiceSpeaker : Component
{
    private readonly VoiceReceiver _receiver = new();
    private readonly short[] _frame = new short[VoiceFormat.FrameSamples];
    private int _frameRead = VoiceFormat.FrameSamples;

    /// <summary>The audio source the voice plays through; its volume is the mute (0) or the level.</summary>
    public AudioSource Source { get; private set; } = null!;

    public int FramesReceived => _receiver.FramesReceived;

    protected override void Awake()
    {
        Source = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        Source.Clip = AudioClip.Stream("voice", VoiceFormat.SampleRate, Fill);
        Source.Loop = true;
        Source.Play();
    }

    internal void Hear(int sequence, byte[] frame) => _receiver.Push(sequence, frame);

    /// <summary>Fills the player's buffer with decoded voice, silence where there is none; main thread.</summary>
    private void Fill(Span<float> output)
    {
        int written = 0;
        while (written < output.Length)
        {
            if (_frameRead == _frame.Length)
            {
                _receiver.Pull(_frame);
                _frameRead = 0;
            }
            int take = Math.Min(output.Length - written, _frame.Length - _frameRead);
            for (int i = 0; i < take; i++)
                output[written + i] = _frame[_frameRead + i] / 32768f;
            written += take;
            _frameRead += take;
        }
    }
}
