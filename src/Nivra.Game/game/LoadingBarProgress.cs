using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>
/// A bar with a percentage that advances with time, not with real progress: it fills in 100/speed
/// seconds and starts again, until <see cref="isOn"/> is cleared.
/// </summary>
public class LoadingBarProgress : Component
{
    public Slider LoadinBar = null!;
    public Text textPercent = null!;
    public bool isOn = true;
    public float currentPercent;

    /// <summary>Percent per second.</summary>
    public int speed = 7;

    protected override void Update()
    {
        if (!isOn)
            return;
        float percent = currentPercent + Time.DeltaTime * speed;
        if (percent >= 100f)
            percent = 0f;
        currentPercent = percent;
        textPercent.Content = ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";
        LoadinBar.Value = percent / 100f;
    }
}
