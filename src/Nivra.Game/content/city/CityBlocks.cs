using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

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
        Slab(site, i, j, min, max);
        switch (kind)
        {
            case BlockKind.Park:
                CityParks.Build(site, min, max);
                CityProps.Streetside(site, min, max, trees: false);
                break;
            case BlockKind.GasStation:
                city.GasStations.Add(CityStations.Build(site, min, $"GasStation {city.GasStations.Count + 1}"));
                CityBuildings.FillBlock(site, min, max, north: false, west: false);
                CityProps.Streetside(site, min, max, trees: true);
                break;
            case BlockKind.Garage:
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
                CityProps.Streetside(site, min, max, trees: site.Random.Next(2) == 0);
                break;
        }
    }

    /// <summary>
    /// The block's raised pavement, solid, with a lighter kerb along its edges; the corners that
    /// face a crossing of two avenues are rounded, so a car can sweep round them.
    /// </summary>
    private static void Slab(CitySite site, int i, int j, Vector2 min, Vector2 max)
    {
        float r = CityLayout.CornerRadius;
        // Round corners: north-west, north-east, south-west, south-east.
        bool nw = CityLayout.IsBigCrossing(i, j), ne = CityLayout.IsBigCrossing(i + 1, j);
        bool sw = CityLayout.IsBigCrossing(i, j + 1), se = CityLayout.IsBigCrossing(i + 1, j + 1);
        // A middle band from north to south, and the west and east bands shortened at round corners.
        Pavement(site, new Vector2(min.X + r, min.Y), new Vector2(max.X - r, max.Y));
        Pavement(site, new Vector2(min.X, min.Y + (nw ? r : 0f)), new Vector2(min.X + r, max.Y - (sw ? r : 0f)));
        Pavement(site, new Vector2(max.X - r, min.Y + (ne ? r : 0f)), new Vector2(max.X, max.Y - (se ? r : 0f)));

        const float kerb = 0.3f;
        float y = CityLayout.KerbTop / 2f + 0.005f;
        float h = CityLayout.KerbTop + 0.01f;
        void KerbX(float z, bool roundWest, bool roundEast)
        {
            float from = min.X + (roundWest ? r : 0f), to = max.X - (roundEast ? r : 0f);
            site.Geometry.Box(CityPalette.Kerb, new Vector3((from + to) / 2f, y, z), new Vector3(to - from, h, kerb));
        }
        void KerbZ(float x, bool roundNorth, bool roundSouth)
        {
            float from = min.Y + (roundNorth ? r : kerb), to = max.Y - (roundSouth ? r : kerb);
            site.Geometry.Box(CityPalette.Kerb, new Vector3(x, y, (from + to) / 2f), new Vector3(kerb, h, to - from));
        }
        KerbX(min.Y + kerb / 2f, nw, ne);
        KerbX(max.Y - kerb / 2f, sw, se);
        KerbZ(min.X + kerb / 2f, nw, sw);
        KerbZ(max.X - kerb / 2f, ne, se);
        foreach (var (round, centre) in new[]
        {
            (nw, new Vector2(min.X + r, min.Y + r)), (ne, new Vector2(max.X - r, min.Y + r)),
            (sw, new Vector2(min.X + r, max.Y - r)), (se, new Vector2(max.X - r, max.Y - r)),
        })
        {
            if (round)
                RoundCorner(site, centre, r);
        }
    }

    private static void Pavement(CitySite site, Vector2 min, Vector2 max)
    {
        var mid = (min + max) / 2f;
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        var centre = new Vector3(mid.X, CityLayout.KerbTop / 2f, mid.Y);
        var extent = new Vector3(size.X, CityLayout.KerbTop, size.Y);
        site.Geometry.Box(CityPalette.Pavement, centre, extent);
        site.MapMark(min, max, CityPalette.Pavement.Color);
        var box = site.Solids.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = extent;
    }

    /// <summary>
    /// A disc of pavement on a kerb-coloured disc just below it: where the disc overlaps the slab the
    /// slab hides the kerb, so only the quarter at the corner shows its kerb as an arc.
    /// </summary>
    private static void RoundCorner(CitySite site, Vector2 centre, float radius)
    {
        float top = CityLayout.KerbTop;
        site.Geometry.Add(Primitives.Cylinder, CityPalette.Kerb, new Vector3(centre.X, (top - 0.005f) / 2f, centre.Y), new Vector3(2f * radius, top - 0.005f, 2f * radius));
        site.Geometry.Add(Primitives.Cylinder, CityPalette.Pavement, new Vector3(centre.X, top / 2f, centre.Y), new Vector3(2f * radius - 0.6f, top, 2f * radius - 0.6f));
        var disc = site.Solids.AddComponent<CylinderCollider>();
        disc.Center = new Vector3(centre.X, top / 2f, centre.Y);
        disc.Radius = radius;
        disc.Height = top;
    }
}
