namespace Nivra.Engine.Audio;

public static partial class AudioSynth
{
    /// <summary>A short bright two-note blip, one per coin earned: shorter than a second, so coins a second apart never overlap.</summary>
    public static AudioClip CoinBlip()
    {
        const float second = 0.06f;
        var samples = new float[(int)(0.3f * SampleRate)];
        AddBell(samples, 1975.53f, 0f, 0.12f, 0.35f);
        AddBell(samples, 2637.02f, second, 0.24f, 0.35f);
        Normalize(samples, 0.6f);
        return new AudioClip("Coin", samples, SampleRate);
    }
}
