using System.Runtime.InteropServices;
using Nivra.Engine.Audio;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib, after the frame's updates: each playing source
/// gets a stream of its clip, follows its volume, pitch and loop flag, and stops when the source
/// stops. Without a sound device the game runs silent after one log line. Main thread only.
/// </summary>
public sealed unsafe partial class AudioPlayer : EngineSystem
{
    public const string LogChannel = "audio";

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private readonly Dictionary<AudioSource, LiveStream> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly bool _ready;

    public AudioPlayer(bool enabled = true)
    {
        if (!enabled)
        {
            Log.Info(LogChannel, "sound is switched off for this run");
            return;
        }
        // Streams refill once per frame; a longer buffer keeps sound going through slow frames.
        Rl.SetAudioStreamBufferSizeDefault(8192);
        AlsaErrorSilencer.Install();
        // The library's own "failed to initialize" line would repeat the warning below.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.InitAudioDevice();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Rl.IsAudioDeviceReady();
        if (!_ready)
            Log.Warning(LogChannel, "no sound device could be opened; the game runs silent");
    }

    public bool IsReady => _ready;

    protected override void LateFrame()
    {
        if (!_ready)
            return;
        var live = LiveComponents<AudioSource>.In(Runtime);
        foreach (var source in live)
            Follow(source);
        // Voices of sources that were disabled or destroyed.
        DropStreamsOfStoppedSources();
        if (_voices.Count > 0)
        {
            _gone.Clear();
            foreach (var source in _voices.Keys)
            {
                if (!source.IsActiveAndEnabled)
                    _gone.Add(source);
            }
            foreach (var source in _gone)
            {
                _voices[source].Unload();
                _voices.Remove(source);
            }
        }
    }

    protected override void Shutdown()
    {
        foreach (var voice in _voices.Values)
            voice.Unload();
        _voices.Clear();
        foreach (var stream in _streams.Values)
            stream.Unload();
        _streams.Clear();
        if (_ready)
            Rl.CloseAudioDevice();
    }

    private void Follow(AudioSource source)
    {
        _voices.TryGetValue(source, out var voice);
        if (!source.IsPlaying || source.Clip is null)
        {
            voice?.Stop();
            return;
        }
        if (source.Clip.StreamFill is not null)
        {
            FollowStream(source);
            return;
        }
        if (voice is null || voice.Clip != source.Clip)
        {
            voice?.Unload();
            voice = Voice.Load(source.Clip);
            if (voice is null)
            {
                // Remember nothing: the next play tries again, and the log says why it failed.
                return;
            }
            _voices[source] = voice;
        }
        voice.Follow(source);
    }

    /// <summary>One source's stream, with the WAV bytes it reads from (raylib streams straight from them).</summary>
    private sealed class Voice
    {
        private Music _music;
        private byte* _wav;
        private int _playCount = -1;
        private bool _playing;
        private float _volume = -1f;
        private float _pitch = -1f;

        private Voice(AudioClip clip, Music music, byte* wav)
        {
            Clip = clip;
            _music = music;
            _wav = wav;
        }

        public AudioClip Clip { get; }

        public static Voice? Load(AudioClip clip)
        {
            var bytes = clip.ToWav();
            var wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(wav, bytes.Length));
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = Rl.LoadMusicStreamFromMemory((sbyte*)type, wav, bytes.Length);
            if (!Rl.IsMusicValid(music))
            {
                NativeMemory.Free(wav);
                Log.Error(LogChannel, $"could not load the clip '{clip.Name}' into a sound stream");
                return null;
            }
            return new Voice(clip, music, wav);
        }

        public void Follow(AudioSource source)
        {
            _music.Looping = source.Loop;
            if (!_playing || _playCount != source.PlayCount)
            {
                Rl.StopMusicStream(_music);
                Rl.PlayMusicStream(_music);
                _playing = true;
                _playCount = source.PlayCount;
            }
            float volume = source.Mute ? 0f : source.Volume;
            if (volume != _volume)
                Rl.SetMusicVolume(_music, _volume = volume);
            if (source.Pitch != _pitch)
                Rl.SetMusicPitch(_music, _pitch = source.Pitch);
            Rl.UpdateMusicStream(_music);
        }

        public void Stop()
        {
            if (!_playing)
                return;
            Rl.StopMusicStream(_music);
            _playing = false;
        }

        public void Unload()
        {
            if (_wav == null)
                return;
            Rl.UnloadMusicStream(_music);
            NativeMemory.Free(_wav);
            _wav = null;
        }
    }
}
