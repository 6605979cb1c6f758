namespace Nivra.Engine.Rendering;

/// <summary>
/// The graphics quality presets, 1 (low) to 3 (high), read by the window every frame. Lower levels
/// draw the world at fewer pixels (scaled up to the window; the UI stays sharp), less far (a
/// shorter fog), leave street furniture out sooner and switch round shapes to their coarse meshes
/// sooner; the low one leaves out the soft shadows under cars and characters.
/// </summary>
public static class QualitySettings
{
    public const int Low = 1;
    public const int Medium = 2;
    public const int High = 3;

    private static int _level = High;

    /// <summary>The current preset, 1 to 3.</summary>
    public static int Level => _level;

    /// <summary>Fraction of <see cref="RenderSettings.FogEnd"/> (and of the fog's start) the window draws to.</summary>
    public static float DrawDistanceScale => _level switch { Low => 0.45f, Medium => 0.7f, _ => 1f };

    /// <summary>The world's pixels per window pixel along each side: the cost that matters most on a slow graphics card.</summary>
    public static float RenderScale => _level switch { Low => 0.5f, Medium => 0.75f, _ => 1f };

    /// <summary>Metres beyond which renderers marked <see cref="MeshRenderer.IsDetail"/> (street furniture) are left out.</summary>
    public static float DetailDistance => _level switch { Low => 60f, Medium => 160f, _ => float.PositiveInfinity };

    /// <summary>
    /// Objects whose bounding sphere covers less than this fraction of half the view's height are
    /// drawn with their low-detail mesh (at 720 lines: about 72, 50 and 36 pixels of radius).
    /// </summary>
    public static float LowDetailScreenFraction => _level switch { Low => 0.3f, Medium => 0.16f, _ => 0.1f };

    /// <summary>Whether soft shadows (renderers marked <see cref="MeshRenderer.IsSoftShadow"/>) are drawn: not at the low preset.</summary>
    public static bool SoftShadows => _level >= Medium;

    public static int GetQualityLevel() => _level;

    /// <summary>Applies a preset; levels outside 1 to 3 are clamped to the nearest one.</summary>
    public static void SetQualityLevel(int level) => _level = Math.Clamp(level, Low, High);
}
