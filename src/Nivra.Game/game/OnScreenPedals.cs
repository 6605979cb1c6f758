using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Shows the on-screen pedals only when the player asked for them (they are for touch screens and
/// cover a desktop window's corners), and sits the speed and fuel gauges above them or in the corner.
/// Read every frame, so the setting applies the moment it changes.
/// </summary>
public sealed class OnScreenPedals : Component
{
    /// <summary>Gauges' distance from the bottom edge with and without the pedals below them, reference pixels.</summary>
    private const float AbovePedals = -200f, InTheCorner = -72f;

    public GameObject? pedals;
    public RectTransform? gauges;

    public static bool Wanted => StoredSettingKeys.OnScreenPedals.Value == 1;

    protected override void Update()
    {
        bool wanted = Wanted;
        if (pedals is not null && pedals.ActiveSelf != wanted)
            pedals.SetActive(wanted);
        if (gauges is not null)
        {
            float y = wanted ? AbovePedals : InTheCorner;
            if (gauges.AnchoredPosition.Y != y)
                gauges.AnchoredPosition = gauges.AnchoredPosition with { Y = y };
        }
    }
}
