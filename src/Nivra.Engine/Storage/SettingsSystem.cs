using Nivra.Engine.Logging;

namespace Nivra.Engine.Storage;

/// <summary>
/// Gives components the profile's stored settings (through <see cref="Settings"/>). Changed values
/// are written every <see cref="AutoSaveSeconds"/> of real time after the frame's updates, and when
/// the runtime shuts down, so a crash loses at most that much. The host adds it with the profile's store.
/// </summary>
public sealed class SettingsSystem : EngineSystem
{
    public const float DefaultAutoSaveSeconds = 2f;

    /// <summary>How long to wait before trying again after a failed save, so a full disk is not retried every frame.</summary>
    public const float RetryAfterFailureSeconds = 30f;

    private float _sinceSave;
    private bool _lastSaveFailed;

    public SettingsSystem(StoredSettings store) => Store = store;

    public StoredSettings Store { get; }

    /// <summary>Seconds of unscaled time between saves of changed values; 0 or less saves only on shutdown.</summary>
    public float AutoSaveSeconds { get; set; } = DefaultAutoSaveSeconds;

    protected internal override void LateFrame()
    {
        if (AutoSaveSeconds <= 0)
            return;
        _sinceSave += Runtime.Clock.UnscaledDeltaTime;
        float wait = _lastSaveFailed ? RetryAfterFailureSeconds : AutoSaveSeconds;
        if (_sinceSave < wait || !Store.HasUnsavedChanges)
            return;
        _sinceSave = 0;
        _lastSaveFailed = !Store.Save();
    }

    protected internal override void Shutdown()
    {
        if (Store.HasUnsavedChanges && Store.Save())
            Log.Info("settings", "saved stored settings on shutdown");
    }
}
