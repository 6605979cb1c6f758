namespace Nivra.Player;

/// <summary>
/// What keeps a fast or sliding car from scoring, in the words the drift HUD shows; none while it
/// scores or is simply cruising. Speeds in km/h.
/// </summary>
public static class DriftMissing
{
    /// <summary>Below this a slide is a manoeuvre, not a drift attempt: nothing is said.</summary>
    public const float AttemptSpeed = 30f;

    public const string FasterTemplate = "Faster: {0} km/h";
    public const string BackOnTheRoad = "Back on the road";

    /// <summary>
    /// The English key of the missing part, or null when nothing needs saying. <paramref name="touching"/>:
    /// the first wheel touches ground (a car in the air is not told off).
    /// </summary>
    public static string? For(float speed, bool drifting, bool touching, bool onRoad)
    {
        bool fast = speed > PlayerDriftManager.ScoreSpeed;
        if (!touching || speed <= AttemptSpeed || !(drifting || fast))
            return null;
        if (!onRoad)
            return BackOnTheRoad;
        if (drifting && !fast)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, FasterTemplate, (int)PlayerDriftManager.ScoreSpeed);
        return null;
    }
}
