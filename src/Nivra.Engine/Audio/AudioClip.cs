namespace Nivra.Engine.Audio;

/// <summary>
/// A sound in memory: PCM samples from -1 to 1, interleaved by channel. Clips are made by code
/// (see <see cref="AudioSynth"/>) and never change after creation, so players may cache them.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (samples.Length % channels != 0)
            throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// A clip with no samples of its own: the player asks <paramref name="fill"/> for each next stretch
    /// of mono samples as it plays (live sound, such as a voice). Called on the main thread.
    /// </summary>
    public static AudioClip Stream(string name, int sampleRate, AudioStreamFill fill) =>
        new(name, [], sampleRate) { StreamFill = fill };

    public string Name { get; }

    /// <summary>Where a streamed clip's samples come from; null for a clip held in memory.</summary>
    public AudioStreamFill? StreamFill { get; private init; }

    /// <summary>Interleaved samples, -1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The clip as a 16-bit PCM WAV file, for players that load sounds from memory.</summary>
    public byte[] ToWav()
    {
        const int bytesPerSample = 2;
        int dataBytes = Samples.Length * bytesPerSample;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * bytesPerSample);
        w.Write((short)(Channels * bytesPerSample));
        w.Write((short)(bytesPerSample * 8));
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in Samples)
            w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }

    public override string ToString() => Name;
}
