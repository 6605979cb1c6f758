/*
 * Holds the materials that the city builders draw with, and two arrays from which buildings take
 * their colours. Builders refer to these fields instead of creating equal materials of their own.
 * The colours also reach the map, because Building records tinted facade and roof colours and
 * CityMapArea.Draw reads Grass directly, so an edit here changes both the scene and the picture.
 */
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>The city's shared materials: one instance each, so merged tiles group by them.</summary>
public static class CityPalette
{
    /// <summary>
    /// CityMapArea.Draw multiplies these components by 255 and casts them to bytes for the map's
    /// background, so they must stay within 0 to 1.
    /// </summary>
    public static readonly Material Grass = new("Grass", new Color(0.35f, 0.52f, 0.27f));
    public static readonly Material Asphalt = new("Asphalt", new Color(0.2f, 0.2f, 0.22f));
    public static readonly Material SquareAsphalt = new("Square", new Color(0.26f, 0.26f, 0.28f));
    public static readonly Material LaneMark = new("Lane mark", new Color(0.95f, 0.95f, 0.9f));
    public static readonly Material YellowMark = new("Yellow mark", new Color(0.95f, 0.78f, 0.15f));
    public static readonly Material Pavement = new("Pavement", new Color(0.62f, 0.61f, 0.58f));
    public static readonly Material Kerb = new("Kerb", new Color(0.78f, 0.77f, 0.74f));
    /// <summary>
    /// Also serves as the glass of parked cars, so a change here is not limited to buildings.
    /// </summary>
    public static readonly Material Window = new("Window", new Color(0.16f, 0.22f, 0.3f));
    /// <summary>
    /// Windows gives this to about one pane in seven, and the clothes shop uses it for its display
    /// windows.
    /// </summary>
    public static readonly Material WindowLit = new("Window lit", new Color(0.55f, 0.62f, 0.7f));
    public static readonly Material Door = new("Door", new Color(0.28f, 0.2f, 0.14f));
    public static readonly Material Trunk = new("Trunk", new Color(0.38f, 0.26f, 0.16f));
    public static readonly Material Leaves = new("Leaves", new Color(0.22f, 0.45f, 0.2f));
    public static readonly Material LeavesLight = new("Leaves light", new Color(0.36f, 0.56f, 0.24f));
    public static readonly Material Metal = new("Metal", new Color(0.32f, 0.33f, 0.35f));
    public static readonly Material LampGlow = new("Lamp glow", new Color(1f, 0.93f, 0.7f));
    public static readonly Material Path = new("Path", new Color(0.72f, 0.65f, 0.52f));
    public static readonly Material Wood = new("Wood", new Color(0.5f, 0.34f, 0.2f));
    public static readonly Material Water = new("Water", new Color(0.25f, 0.45f, 0.62f));
    public static readonly Material White = new("White", new Color(0.92f, 0.92f, 0.9f));
    public static readonly Material Red = new("Red", new Color(0.78f, 0.14f, 0.12f));
    public static readonly Material Orange = new("Orange", new Color(0.95f, 0.5f, 0.1f));
    public static readonly Material Blue = new("Blue", new Color(0.15f, 0.35f, 0.7f));
    public static readonly Material Dark = new("Dark", new Color(0.1f, 0.1f, 0.11f));

    /// <summary>Facade colours: plaster, brick, stone, concrete, pastel.</summary>
    public static readonly Material[] Facades =
    {
        new("Facade plaster", new Color(0.86f, 0.82f, 0.72f)),
        new("Facade brick", new Color(0.62f, 0.32f, 0.24f)),
        new("Facade stone", new Color(0.7f, 0.68f, 0.64f)),
        new("Facade concrete", new Color(0.55f, 0.56f, 0.58f)),
        new("Facade sand", new Color(0.82f, 0.68f, 0.48f)),
        new("Facade teal", new Color(0.4f, 0.6f, 0.6f)),
        new("Facade rose", new Color(0.8f, 0.56f, 0.52f)),
        new("Facade white", new Color(0.9f, 0.9f, 0.88f)),
    };

    /// <summary>
    /// Row picks from the whole array by its length, but CityEntrances uses indices 0 and 3. Keep
    /// at least four entries, and keep those two in place unless the shop and garage roofs should
    /// change.
    /// </summary>
    public static readonly Material[] Roofs =
    {
        new("Roof slate", new Color(0.3f, 0.32f, 0.36f)),
        new("Roof tile", new Color(0.62f, 0.26f, 0.18f)),
        new("Roof green", new Color(0.28f, 0.42f, 0.34f)),
        new("Roof tar", new Color(0.24f, 0.23f, 0.22f)),
    };
}
