/*
 * Hangs three audio sources on child objects of a new root and hands them, with the playlist, to
 * the SoundManager that plays them.
 */
using Nivra.Engine;
using Nivra.Engine.Audio;

namespace Nivra;

/// <summary>Builds the world's sound object: the music source with its playlist, the purchase chime and the looping wind.</summary>
public static class SoundView
{
    public static SoundManager Build()
    {
        var root = new GameObject("SoundManager");
        var sound = root.AddComponent<SoundManager>();
        // Starts without a clip: the manager's LateUpdate picks one from myMusic once music is
        // allowed. This volume lasts only until the manager's Start applies the stored one.
        sound.myAudio = Source(root, "Music", null, loop: false, volume: 0.5f);
        sound.BuySound = Source(root, "BuySound", AudioSynth.PurchaseChime(), loop: false, volume: 0.8f);
        sound.WindSoundBG = Source(root, "WindSoundBG", AudioSynth.Wind(), loop: true, volume: 0.25f);
        sound.myMusic = AudioSynth.MusicPlaylist();
        return sound;
    }

    private static AudioSource Source(GameObject root, string name, AudioClip? clip, bool loop, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }
}
