/*
 * Turns one grid cell into scenery: CityLayout gives its area and kind, and the kind selects which
 * builders run. CityBuilder calls Build once per cell, and the trigger objects made for gas
 * stations, the garage and the clothes shop are stored in the City it passes along. Except on the
 * square, the slab is laid first and street furniture comes last.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;

namespace Nivra.Content;

/// <summary>Fills one block of the grid by its kind, on a raised slab with kerbs (the square has none).</summary>
public static class CityBlocks
{
    public static void Build(CitySite site, City city, int i, int j)
    {
        var (min, max) = CityLayout.BlockArea(i, j);
        var kind = CityLayout.Kind(i, j);
        if (kind == BlockKind.Square)
        {
            CitySquare.Build(site, min, max);
            return;
        }
        Slab(site, min, max);
        switch (kind)
        {
            case BlockKind.Park:
                CityParks.Build(site, min, max);
                CityProps.Streetside(site, min, max, trees: false);
                break;
            case BlockKind.GasStation:
                // The number comes from the count before adding, so the first station is
                // "GasStation 1".
                city.GasStations.Add(CityStations.Build(site, min, $"GasStation {city.GasStations.Count + 1}"));
                CityBuildings.FillBlock(site, min, max, north: false, west: false);
                CityProps.Streetside(site, min, max, trees: true);
                break;
            case BlockKind.Garage:
                // City holds a single garage entrance, so a second block of this kind would
                // replace the first; the clothes shop works the same way.
                city.GarageEntrance = CityEntrances.Garage(site, min, max);
                CityBuildings.FillBlock(site, min, max, north: false);
                CityProps.Streetside(site, min, max, trees: true);
                break;
            case BlockKind.ClothesShop:
                city.ClothesShopEntrance = CityEntrances.ClothesShop(site, min, max);
                CityBuildings.FillBlock(site, min, max, north: false);
                CityProps.Streetside(site, min, max, trees: true);
                break;
            default:
                CityBuildings.FillBlock(site, min, max);
                // Trees appear on about half of these blocks. The draw advances the site's random
                // sequence, so adding or removing one alters whatever is drawn later.
                CityProps.Streetside(site, min, max, trees: site.Random.Next(2) == 0);
                break;
        }
    }

    /// <summary>The block's raised pavement, solid, with a lighter kerb along its edges.</summary>
    private static void Slab(CitySite site, Vector2 min, Vector2 max)
    {
        var mid = (min + max) / 2f;
        var size = max - min;
        // The Y of the 2D points is world Z. Centring at half of KerbTop puts the slab's underside
        // at height 0.
        var centre = new Vector3(mid.X, CityLayout.KerbTop / 2f, mid.Y);
        var extent = new Vector3(size.X, CityLayout.KerbTop, size.Y);
        site.Geometry.Box(CityPalette.Pavement, centre, extent);
        site.MapMark(min, max, CityPalette.Pavement.Color);
        var box = site.Solids.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = extent;
        const float kerb = 0.3f;
        // Together with the extra 0.01 of height, this keeps the kerb's base at 0 and lifts its
        // top 0.01 above the pavement, so the two faces don't coincide.
        float y = CityLayout.KerbTop / 2f + 0.005f;
        float h = CityLayout.KerbTop + 0.01f;
        site.Geometry.Box(CityPalette.Kerb, new Vector3(mid.X, y, min.Y + kerb / 2f), new Vector3(size.X, h, kerb));
        site.Geometry.Box(CityPalette.Kerb, new Vector3(mid.X, y, max.Y - kerb / 2f), new Vector3(size.X, h, kerb));
        // The side strips are shortened by both kerb widths, 0.6 in all, so they don't overlap the
        // first two strips at the corners.
        site.Geometry.Box(CityPalette.Kerb, new Vector3(min.X + kerb / 2f, y, mid.Y), new Vector3(kerb, h, size.Y - 2f * kerb));
        site.Geometry.Box(CityPalette.Kerb, new Vector3(max.X - kerb / 2f, y, mid.Y), new Vector3(kerb, h, size.Y - 2f * kerb));
    }
}
