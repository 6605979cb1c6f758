using Nivra.Engine.Rendering;

namespace Nivra.Engine.Audio;

/// <summary>
/// Plays a clip at its object. The source keeps its own play position in real (unscaled) time, so
/// <see cref="IsPlaying"/> turns false when a clip that does not loop has played out, with or without
/// a sound device; the window's audio player follows what the sources say.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 (silent) to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast. Kept between 0.05 and 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.05f, 4f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Start playing when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (at pitch 1).</summary>
    public float Time { get; private set; }

    /// <summary>Bumped by every Play, so a player notices a restart of the same clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts the clip from the beginning; does nothing without a clip.</summary>
    public void Play()
    {
        if (Clip is null)
            return;
        Time = 0f;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LiveComponents<AudioSource>.Add(this);
        if (PlayOnAwake && !IsPlaying)
            Play();
    }

    protected internal override void Update()
    {
        base.Update();
        Advance(GameObject.Runtime.Clock.UnscaledDeltaTime);
    }

    protected internal override void OnDisable()
    {
        Stop();
        LiveComponents<AudioSource>.Remove(this);
        base.OnDisable();
    }

    private void Advance(float seconds)
    {
        // A streamed clip has no end: it plays until stopped.
        if (!IsPlaying || Clip is null || Clip.StreamFill is not null)
            return;
        float length = Clip.Length;
        Time += seconds * _pitch;
        if (Time < length)
            return;
        if (Loop && length > 0f)
            Time %= length;
        else
            Stop();
    }
}
