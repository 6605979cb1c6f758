using Nivra.Engine;

namespace Nivra;

/// <summary>The world scene's gameplay parts that sit on the city: the gas stations' components on their trigger volumes.</summary>
public static class GameplayScene
{
    public static void Build(Content.City city, GameManager manager)
    {
        foreach (var station in city.GasStations)
            station.AddComponent<GasStation>().FullTankButton = manager.FullTankButton;
    }
}
