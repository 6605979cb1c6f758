using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

// The display settings: how many frames a second the window aims for, and the on-screen pedals.
public sealed partial class SettingsManager
{
    /// <summary>The frame rates offered, in the order of <see cref="FrameRateToggles"/>; 0 is unlimited.</summary>
    public static readonly int[] FrameRates = [30, 60, 0];

    /// <summary>Index 0 30 frames a second, 1 60, 2 unlimited.</summary>
    public Toggle?[] FrameRateToggles = new Toggle?[3];

    public Toggle? PedalsToggle;

    public int FrameRate
    {
        get => StoredSettingKeys.FrameRate.Value;
        set => StoredSettingKeys.FrameRate.Value = value;
    }

    public void ChangeFrameRate(bool status, int framesPerSecond)
    {
        if (!status)
            return;
        FrameRate = framesPerSecond;
    }

    public void ChangeOnScreenPedals(bool on) => StoredSettingKeys.OnScreenPedals.Value = on ? 1 : 0;

    private void ShowDisplaySettings()
    {
        int index = Array.IndexOf(FrameRates, FrameRate);
        if (FrameRateToggles[index < 0 ? 0 : index] is { } toggle)
            toggle.IsOn = true;
        if (PedalsToggle is not null)
            PedalsToggle.IsOn = OnScreenPedals.Wanted;
    }

    // A stored rate the panel does not offer (edited by hand) counts as the default.
    private static void ApplyFrameRate(int framesPerSecond) =>
        Time.TargetFrameRate = Array.IndexOf(FrameRates, framesPerSecond) >= 0 ? framesPerSecond : StoredSettingKeys.FrameRate.Default;
}
