using Nivra.Engine.UI;

namespace Nivra.Player;

// The second hint: while a fast or sliding car does not score, it says what is missing.
public partial class PlayerDriftManager
{
    /// <summary>The view of the missing part ("Faster: 80 km/h", "Back on the road"); shown over the drift hint's place.</summary>
    public UiView? missingView;

    /// <summary>The text inside <see cref="missingView"/>.</summary>
    public Text? missingText;

    private string? shownMissing;

    private void ShowMissing(float speed, bool drifting, bool touching, bool onRoad)
    {
        if (missingView is null)
            return;
        var missing = DriftMissing.For(speed, drifting, touching, onRoad);
        if (missing is null)
        {
            bool scoring = speed > ScoreSpeed && drifting && onRoad;
            if (scoring || speed <= DriftMissing.AttemptSpeed)
                missingView.Hide(instant: scoring);
            // A drift that scores has followed the hint: the score takes its place.
            if (scoring)
                uIView?.Hide();
            return;
        }
        if (missing != shownMissing && missingText is not null)
        {
            shownMissing = missing;
            missingText.Content = Localization.Get(missing);
        }
        missingView.Show();
    }
}
