using Nivra.Engine;

namespace Nivra.Content;

/// <summary>What <see cref="CityBuilder.Build"/> made that the game's components are pointed at.</summary>
public sealed class City
{
    public GameObject Root { get; internal set; } = null!;

    /// <summary>The main spawn point; its height is the height of every spawn search.</summary>
    public GameObject Spwon { get; internal set; } = null!;

    /// <summary>In front of the garage's door.</summary>
    public GameObject GarageSpwon { get; internal set; } = null!;

    /// <summary>In front of the clothes shop's door.</summary>
    public GameObject ClotheStoreSpwon { get; internal set; } = null!;

    /// <summary>The stations' trigger volumes (boxes under each canopy), for the refuel component.</summary>
    public List<GameObject> GasStations { get; } = new();

    /// <summary>The trigger volume at the garage's door.</summary>
    public GameObject GarageEntrance { get; internal set; } = null!;

    /// <summary>The trigger volume at the clothes shop's door.</summary>
    public GameObject ClothesShopEntrance { get; internal set; } = null!;

    /// <summary>The mapped area: its position is the centre, its scale the size along X and Z; and its picture.</summary>
    public CityMapArea MapArea { get; internal set; } = null!;
}
