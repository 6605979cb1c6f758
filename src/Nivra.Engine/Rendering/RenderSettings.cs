namespace Nivra.Engine.Rendering;

/// <summary>Scene-wide lighting and fog, read by the window every frame.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public static bool Fog { get; set; } = true;

    public static Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);

    /// <summary>Distance in metres where fog starts and where it hides everything.</summary>
    public static float FogStart { get; set; } = 120f;

    public static float FogEnd { get; set; } = 450f;
}
