using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// The short guide a new player sees the first time he is in the world: how to walk, get in,
/// drive and drift, and where the garage is. Once dismissed it never comes back on this profile.
/// </summary>
public class FirstRunGuide : Component
{
    public Button? dismissButton;

    public static bool Seen
    {
        get => StoredSettingKeys.FirstRunGuideSeen.Value == 1;
        set => StoredSettingKeys.FirstRunGuideSeen.Value = value ? 1 : 0;
    }

    public void Dismiss()
    {
        Seen = true;
        Settings.Save();
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (Seen)
        {
            GameObject.SetActive(false);
            return;
        }
        if (dismissButton is not null)
        {
            dismissButton.OnClick.RemoveAllListeners();
            dismissButton.OnClick.AddListener(Dismiss);
        }
    }
}
