using Nivra.Engine;
using Nivra.Engine.Audio;

namespace Nivra.Vehicles;

/// <summary>
/// A car's engine note: a looping synthesized engine clip on this object's <see cref="AudioSource"/>,
/// pitched to the engine's RPM every frame and louder with throttle. Switch its object off to
/// silence it; <see cref="MasterVolume"/> is the player's effects volume (0 to 1).
/// </summary>
public sealed class EngineSound : Component, IEngineSound
{
    private static readonly Lazy<AudioClip> Loop = new(AudioSynth.EngineLoop);

    private AudioSource? _source;
    private float _masterVolume = 0.5f;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Share of the master volume heard at idle with no throttle.</summary>
    public float IdleShare { get; set; } = 0.35f;

    public void OnEngine(float rpm, float throttle, bool running)
    {
        if (!IsActiveAndEnabled)
            return;
        _source ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (!running)
        {
            if (_source.IsPlaying)
                _source.Stop();
            return;
        }
        if (_source.Clip is null)
        {
            _source.Clip = Loop.Value;
            _source.Loop = true;
        }
        _source.Pitch = AudioSynth.EnginePitch(rpm);
        _source.Volume = _masterVolume * (IdleShare + (1f - IdleShare) * throttle);
        if (!_source.IsPlaying)
            _source.Play();
    }

    protected override void OnDisable()
    {
        if (_source is { IsPlaying: true })
            _source.Stop();
        base.OnDisable();
    }
}
