using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Esc is "back": it closes the topmost open panel (a dialog, the players list, the shop, the map,
/// the settings, the account panel), one per press; only with none open, in the world, does it
/// open the settings. The Esc that leaves a text field is the field's alone: the game does not hear it.
/// </summary>
public sealed class EscapeKey : Component
{
    protected override void Update()
    {
        if (!GameInput.GetKeyDown(Key.Escape))
            return;
        if (Runtime.Require.GetSystem<UiSystem>()?.CloseTopmostPanel() == true)
            return;
        if (SettingsManager.InWorld())
            SettingsManager.Instance?.OpenSettings();
    }
}
