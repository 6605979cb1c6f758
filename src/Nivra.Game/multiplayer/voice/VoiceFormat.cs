namespace Nivra.Multiplayer.Voice;

/// <summary>What voice travels as: 48 kHz mono, 20 ms frames, encoded with Opus for speech.</summary>
public static class VoiceFormat
{
    public const int SampleRate = 48_000;

    public const int FrameSamples = SampleRate / 50;

    public const int Bitrate = 24_000;

    /// <summary>Largest encoded frame written.</summary>
    public const int MaxFrameBytes = 400;
}
