/*
 * Checks when a source counts as playing, on a headless host with fixed frames of 0.05 seconds.
 * Playback moves with the host's game time, so no test waits for real sound.
 */
using Nivra.Engine.Audio;
using Nivra.Engine.Hosting;

namespace Nivra.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Half the sample rate in samples lasts 0.5 seconds. At pitch 2 it is over after 0.25, so the
    /// case at 0.3 has ended; looped for 2 seconds it starts over, and Time must stay within the
    /// clip.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("half", new float[AudioSynth.SampleRate / 2], AudioSynth.SampleRate);

    [Theory]
    [InlineData(false, 1f, 0.4f, true)]
    [InlineData(false, 1f, 0.6f, false)]
    [InlineData(false, 2f, 0.3f, false)]
    [InlineData(true, 1f, 2.0f, true)]
    public void Play_AfterSeconds_StillPlayingOnlyWhileClipLastsOrLoops(bool loop, float pitch, float seconds, bool playing)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        source.Loop = loop;
        source.Pitch = pitch;
        host.Step();

        source.Play();
        host.RunFor(seconds);

        Assert.Equal(playing, source.IsPlaying);
        Assert.InRange(source.Time, 0f, HalfSecond.Length);
    }

    [Fact]
    public void Source_DisabledOrWithoutClip_IsNotPlaying()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();

        // With no clip set yet, Play must leave the source silent.
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = HalfSecond;
        source.Play();
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, Nivra.Engine.Rendering.LiveComponents<AudioSource>.In(host.Runtime));
    }
}
