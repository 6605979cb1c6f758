using Nivra.Engine.Logging;

namespace Nivra.Engine.Storage;

/// <summary>
/// Gives components the profile's stored settings (through <see cref="Settings"/>) and saves them
/// when the runtime shuts down. The host adds it with the store it opened for the profile.
/// </summary>
public sealed class SettingsSystem : EngineSystem
{
    public SettingsSystem(StoredSettings store) => Store = store;

    public StoredSettings Store { get; }

    protected internal override void Shutdown()
    {
        if (Store.HasUnsavedChanges && Store.Save())
            Log.Info("settings", "saved stored settings on shutdown");
    }
}
