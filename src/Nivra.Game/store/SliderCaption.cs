using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra.Store;

/// <summary>
/// Keeps a slider's caption saying what the slider sets and its current value ("Wheels: Sport
/// rims (2/6)"), whether the player or the code moved it.
/// </summary>
public sealed class SliderCaption : Component
{
    public Slider? slider;
    public Text? caption;
    public Func<float, string>? describe;

    private float _shown = float.NaN;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (slider is null || caption is null || describe is null || slider.Value.Equals(_shown))
            return;
        _shown = slider.Value;
        caption.Content = describe(_shown);
    }
}
