using Nivra.Engine;
using Nivra.Engine.Audio;

namespace Nivra;

/// <summary>
/// The game's sounds: the music playlist (only while the player sits in a car), the world's
/// ambience and the purchase sound, with the music mute switch kept in "isMute".
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    public static SoundManager? instance => Instance;

    public AudioSource? myAudio;
    public AudioSource? BuySound;
    public AudioSource? WindSoundBG;
    public AudioClip[] myMusic = Array.Empty<AudioClip>();

    /// <summary>Index of the last clip started; -1 before the first.</summary>
    public int musicIndex = -1;

    /// <summary>1 while the music is muted.</summary>
    public int isMute;

    /// <summary>Whether the playlist may start a clip: set while the player sits in a car.</summary>
    public bool isCanPlayMusic { get; set; }

    public void PlayMusicIndex(int index)
    {
        if (myAudio is null || index < 0 || index >= myMusic.Length)
            return;
        myAudio.Clip = myMusic[index];
        myAudio.Play();
    }

    /// <summary>The mute switch: mutes and stops the music, or lets the playlist start again.</summary>
    public void MusicBtnEvent()
    {
        isMute = StoredSettingKeys.IsMute.Value;
        if (isMute == 1)
        {
            musicIndex = 0;
            StoredSettingKeys.IsMute.Value = 0;
            isMute = 0;
        }
        else
        {
            StoredSettingKeys.IsMute.Value = 1;
            isMute = 1;
            if (myAudio is { IsPlaying: true })
                myAudio.Stop();
        }
    }

    public void ChangeValume(float soundVal)
    {
        if (myAudio is not null)
            myAudio.Volume = soundVal;
    }

    /// <summary>Forbids music until the game manager allows it again, and stops a clip that plays.</summary>
    public void StopMusic()
    {
        isCanPlayMusic = false;
        if (myAudio is { IsPlaying: true })
            myAudio.Stop();
    }

    public void PlayBuySound() => BuySound?.Play();

    public void playBgSound()
    {
        if (WindSoundBG is { IsPlaying: false })
            WindSoundBG.Play();
    }

    public void stopBgSound() => WindSoundBG?.Stop();

    public void ChangeBgValume(float soundVal)
    {
        if (WindSoundBG is not null)
            WindSoundBG.Volume = soundVal;
    }

    protected override void Start()
    {
        isMute = StoredSettingKeys.IsMute.Value;
        ChangeValume(StoredSettingKeys.MusicVolume.Value);
    }

    // After every update, so a clip that ended this frame is followed by the next one at once.
    protected override void LateUpdate()
    {
        if (isMute != 0 || myMusic.Length == 0 || myAudio is null || myAudio.IsPlaying || !isCanPlayMusic)
            return;
        musicIndex++;
        if (musicIndex >= myMusic.Length)
            musicIndex = 0;
        PlayMusicIndex(musicIndex);
    }
}
