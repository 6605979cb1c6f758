/*
 * Checks the synthesized sounds by measuring their samples, without playing them. Zero crossings
 * stand in for pitch, the largest step between neighbours for a click, and the root mean square
 * for loudness. The last test reads a WAV file back at fixed byte offsets.
 */
using Nivra.Engine.Audio;

namespace Nivra.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    [Fact]
    public void EngineTone_HigherRpm_MoreZeroCrossingsInProportion()
    {
        float[] rpms = { 800f, 2000f, 5000f };
        var crossings = Array.ConvertAll(rpms, rpm => ZeroCrossings(AudioSynth.EngineTone(rpm, seconds: 1f).Samples));

        Assert.True(crossings[0] < crossings[1] && crossings[1] < crossings[2], string.Join(", ", crossings));
        // The wave's shape per firing is fixed, so crossings per second scale with the firing rate.
        Assert.InRange(crossings[2] / (float)crossings[0], 5000f / 800f * 0.8f, 5000f / 800f * 1.2f);
    }

    [Fact]
    public void EngineLoop_LoopPoint_JoinsWithoutAJump()
    {
        var samples = AudioSynth.EngineLoop().Samples;
        // The largest step inside the loop is the yardstick for the seam: going from the last
        // sample back to the first may not jump further than the wave itself does.
        float largestStep = 0f;
        for (int i = 1; i < samples.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));

        Assert.InRange(samples.Length, AudioSynth.SampleRate * 0.8f, AudioSynth.SampleRate * 1.2f);
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, "the loop clicks at its seam");
        Assert.Equal(1f, AudioSynth.EnginePitch(AudioSynth.EngineBaseRpm));
        Assert.Equal(3f, AudioSynth.EnginePitch(3f * AudioSynth.EngineBaseRpm));
    }

    [Fact]
    public void Clips_Synthesized_AreAudibleWithinRangeAndDistinct()
    {
        var playlist = AudioSynth.MusicPlaylist();
        var clips = playlist.Concat(new[] { AudioSynth.Wind(), AudioSynth.PurchaseChime() }).ToArray();

        Assert.Equal(3, playlist.Length);
        Assert.Equal(3, playlist.Select(c => c.Name).Distinct().Count());
        Assert.All(playlist, c => Assert.InRange(c.Length, 5f, 15f));
        Assert.All(clips, c =>
        {
            Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f));
            // Squared as doubles, so summing many small values loses little precision.
            double rms = Math.Sqrt(c.Samples.Average(s => (double)s * s));
            Assert.True(rms > 0.02, $"{c.Name} is nearly silent (rms {rms:0.000})");
        });
    }

    [Fact]
    public void ToWav_Clip_WritesPcmHeaderAndEverySample()
    {
        var clip = new AudioClip("two", new[] { 0f, 1f, -1f, 0.5f }, 8000, channels: 2);

        var wav = clip.ToWav();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        // Four samples of two bytes make 8 bytes of data after the 44-byte header, so the second
        // sample sits at 46 and the third at 48.
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 46));
        // Full scale is symmetric: -1 becomes -32767, not short.MinValue.
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(wav, 48));
    }

    private static int ZeroCrossings(float[] samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // Zero counts as positive, so -1, 0, 1 is one crossing and a wave that only touches
            // zero from above adds none.
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
                count++;
        }
        return count;
    }
}
