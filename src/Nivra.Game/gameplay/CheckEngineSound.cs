/*
 * Turns a car's engine sound on and off by activating the object that carries it, and copies the
 * stored effects volume into it each time it is enabled.
 */
using Nivra.Engine;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>Switches a car's engine sound on (at the player's effects volume) and off.</summary>
public class CheckEngineSound : Component
{
    public EngineSound? realisticEngineSound;

    public void EnableEngineSounds()
    {
        if (Sound is not { } sound)
            return;
        sound.GameObject.SetActive(true);
        sound.MasterVolume = StoredSettingKeys.EffectsVolume.Value;
    }

    public void DisableEngineSounds() => Sound?.GameObject.SetActive(false);

    protected override void Awake()
    {
        base.Awake();
        // An assigned sound wins; otherwise the search includes inactive children, so a sound that
        // starts switched off is found.
        realisticEngineSound ??= GetComponentInChildren<EngineSound>(includeInactive: true);
    }

    /// <summary>
    /// A missing or destroyed sound becomes null, which makes both switches do nothing.
    /// </summary>
    private EngineSound? Sound => realisticEngineSound is { IsDestroyed: false } sound ? sound : null;
}
