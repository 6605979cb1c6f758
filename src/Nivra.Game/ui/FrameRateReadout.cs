using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// The frames a second the game makes now, beside the frame-rate and quality choices, so what a
/// choice costs shows while the player tries it. Counted over half a second of real time.
/// </summary>
public sealed class FrameRateReadout : Component
{
    private const float Window = 0.5f;

    public Text? readout;

    private int frames;
    private float elapsed;

    protected override void Update()
    {
        frames++;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed < Window || readout is null)
            return;
        int rate = (int)MathF.Round(frames / elapsed);
        readout.Content = Localization.Get(string.Format(CultureInfo.InvariantCulture, "{0} fps now", rate));
        frames = 0;
        elapsed = 0;
    }
}
