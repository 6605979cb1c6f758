/*
 * Keeps one LiveStream in _streams for each source that plays a clip with a fill callback. Every
 * late frame, Follow hands such sources to FollowStream, which opens the stream if needed and
 * refills it; DropStreamsOfStoppedSources then frees those whose source went quiet.
 */
using Nivra.Engine.Audio;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Audio;

// Streamed clips (live sound such as a voice): a raylib audio stream refilled from the clip's fill
// callback whenever it has played a buffer.
public sealed unsafe partial class AudioPlayer
{
    /// <summary>Frames per stream buffer: short, so that live sound lags little (about 43 ms at 48 kHz).</summary>
    private const uint StreamBufferFrames = 2048;

    private void FollowStream(AudioSource source)
    {
        // A stream is bound to its clip's sample rate and callback, so a changed clip needs a new
        // one.
        if (!_streams.TryGetValue(source, out var stream) || stream.Clip != source.Clip)
        {
            stream?.Unload();
            _streams[source] = stream = new LiveStream(source.Clip!);
        }
        stream.Follow(source);
    }

    private void DropStreamsOfStoppedSources()
    {
        if (_streams.Count == 0)
            return;
        // ToList fixes the set to drop before the loop removes entries from the dictionary.
        foreach (var source in _streams.Keys.Where(s => !s.IsActiveAndEnabled || !s.IsPlaying).ToList())
        {
            _streams[source].Unload();
            _streams.Remove(source);
        }
    }

    private sealed class LiveStream
    {
        private readonly float[] _samples = new float[StreamBufferFrames];
        private readonly short[] _pcm = new short[StreamBufferFrames];
        private AudioStream _stream;
        private bool _loaded;

        public LiveStream(AudioClip clip)
        {
            Clip = clip;
            Rl.SetAudioStreamBufferSizeDefault((int)StreamBufferFrames);
            _stream = Rl.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            // The default size is global to raylib: put back so that clips loaded later get the
            // long buffer again.
            Rl.SetAudioStreamBufferSizeDefault(8192);
            _loaded = Rl.IsAudioStreamValid(_stream);
            if (_loaded)
                Rl.PlayAudioStream(_stream);
        }

        public AudioClip Clip { get; }

        public void Follow(AudioSource source)
        {
            // A stream that failed to open stays in _streams, silent, until its source stops or
            // changes clip.
            if (!_loaded)
                return;
            Rl.SetAudioStreamVolume(_stream, source.Mute ? 0f : source.Volume);
            // More than one buffer may have run out since the last frame.
            while (Rl.IsAudioStreamProcessed(_stream))
            {
                Clip.StreamFill!(_samples);
                // Clamping keeps loud samples within a short: 1.5 becomes 1 and then 32767.
                for (int i = 0; i < _samples.Length; i++)
                    _pcm[i] = (short)(Math.Clamp(_samples[i], -1f, 1f) * short.MaxValue);
                fixed (short* data = _pcm)
                    Rl.UpdateAudioStream(_stream, data, _pcm.Length);
            }
        }

        public void Unload()
        {
            if (!_loaded)
                return;
            Rl.UnloadAudioStream(_stream);
            _loaded = false;
        }
    }
}
