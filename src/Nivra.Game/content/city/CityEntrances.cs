/*
 * Builds two fixed-size premises on their plots and returns the trigger object at each door for
 * the caller to use. Both methods centre the building on the plot's X range, measure its front
 * from min.Y and let CityBuildings.Building make the body, collider, map mark and ordinary
 * windows. They then layer their own doors and signs on the north wall, each layer a few
 * centimetres further out than the last. Building draws from site.Random, so these calls also
 * advance the shared sequence.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// The garage and the clothes shop: each a building set back from its block's north street behind
/// a forecourt, with a wide door and a sign, and a trigger volume at the door that the game's
/// entrance components listen to.
/// </summary>
public static class CityEntrances
{
    private static readonly Material GarageWall = new("Garage wall", new Color(0.36f, 0.37f, 0.4f));
    private static readonly Material GarageDoor = new("Garage door", new Color(0.72f, 0.72f, 0.7f));
    private static readonly Material ShopWall = new("Shop wall", new Color(0.93f, 0.9f, 0.84f));
    private static readonly Material Awning = new("Awning", new Color(0.85f, 0.2f, 0.45f));

    public static GameObject Garage(CitySite site, Vector2 min, Vector2 max)
    {
        var geometry = site.Geometry;
        float mid = (min.X + max.X) / 2f;
        // The front lies 16 m inside the plot: 4 m of pavement, then the 12 m forecourt. With 18 m
        // of building the plot must be at least 34 m deep and 42 m wide, which is not checked.
        float front = min.Y + CityLayout.PavementWidth + 12f;
        const float width = 42f, depth = 18f, height = 8f;
        float y = CityLayout.KerbTop;
        // The forecourt is asphalt, so a car rolls up to the door.
        geometry.Box(CityPalette.Asphalt, new Vector3(mid, y + 0.01f, front - 6f), new Vector3(width, 0.02f, 12f));
        site.MapMark(new Vector2(mid - width / 2f, front - 12f), new Vector2(mid + width / 2f, front), CityPalette.Asphalt.Color);
        // The roof is picked by fixed index, so reordering CityPalette.Roofs changes it.
        CityBuildings.Building(site, new Vector2(mid - width / 2f, front), new Vector2(mid + width / 2f, front + depth), height, -Vector3.UnitZ, GarageWall, CityPalette.Roofs[3], gable: false);
        for (int door = -1; door <= 1; door++)
        {
            // Building has already put windows 0.02 m off this wall, so the doors at 0.04 m and
            // the slats at 0.06 m show in front of them.
            var centre = new Vector3(mid + door * 13f, y + 2.6f, front - 0.04f);
            CityShapes.WallQuad(geometry, GarageDoor, centre, -Vector3.UnitZ, 9f, 5.2f);
            for (int slat = 0; slat < 6; slat++)
                CityShapes.WallQuad(geometry, CityPalette.Metal, new Vector3(centre.X, y + 0.6f + slat * 0.85f, front - 0.06f), -Vector3.UnitZ, 9f, 0.08f);
        }
        geometry.Box(CityPalette.Orange, new Vector3(mid, y + height - 1.1f, front - 0.3f), new Vector3(width - 4f, 1.4f, 0.5f));
        // The orange board reaches 0.55 m out from the wall; this plate is centred at 0.56 m, so
        // 3.5 cm of it stands proud.
        geometry.Box(CityPalette.Dark, new Vector3(mid, y + height - 1.1f, front - 0.56f), new Vector3(14f, 0.7f, 0.05f));
        // Spans 6 m either side of the middle, while the outer doors start 8.5 m away, so driving
        // up to the middle door is what enters it.
        return Trigger(site, "GarageTrigger", new Vector3(mid, y + 1.5f, front - 2f), new Vector3(12f, 3f, 4f));
    }

    public static GameObject ClothesShop(CitySite site, Vector2 min, Vector2 max)
    {
        var geometry = site.Geometry;
        float mid = (min.X + max.X) / 2f;
        float front = min.Y + CityLayout.PavementWidth + 8f;
        const float width = 32f, depth = 16f, height = 7.4f;
        float y = CityLayout.KerbTop;
        CityBuildings.Building(site, new Vector2(mid - width / 2f, front), new Vector2(mid + width / 2f, front + depth), height, -Vector3.UnitZ, ShopWall, CityPalette.Roofs[0], gable: false);
        // Two big shop windows either side of the door, an awning and a sign.
        CityShapes.WallQuad(geometry, CityPalette.WindowLit, new Vector3(mid - 9f, y + 1.8f, front - 0.05f), -Vector3.UnitZ, 10f, 2.8f);
        CityShapes.WallQuad(geometry, CityPalette.WindowLit, new Vector3(mid + 9f, y + 1.8f, front - 0.05f), -Vector3.UnitZ, 10f, 2.8f);
        CityShapes.WallQuad(geometry, CityPalette.Door, new Vector3(mid, y + 1.3f, front - 0.05f), -Vector3.UnitZ, 3f, 2.6f);
        geometry.Box(Awning, new Vector3(mid, y + 3.5f, front - 1.2f), new Vector3(width - 2f, 0.15f, 2.4f));
        geometry.Box(Awning, new Vector3(mid, y + 5.6f, front - 0.3f), new Vector3(16f, 1.2f, 0.4f));
        geometry.Box(CityPalette.White, new Vector3(mid, y + 5.6f, front - 0.52f), new Vector3(10f, 0.5f, 0.05f));
        // Two mannequins in the windows.
        foreach (float dx in new[] { -9f, 9f })
        {
            geometry.Add(Primitives.Capsule, Awning, new Vector3(mid + dx, y + 1.2f, front + 0.6f), new Vector3(0.5f, 0.55f, 0.4f));
            geometry.Add(Primitives.Sphere, CityPalette.White, new Vector3(mid + dx, y + 2.05f, front + 0.6f), new Vector3(0.3f));
        }
        return Trigger(site, "ProductsShopTrigger", new Vector3(mid, y + 1.5f, front - 2f), new Vector3(6f, 3f, 4f));
    }

    private static GameObject Trigger(CitySite site, string name, Vector3 centre, Vector3 size)
    {
        // The object itself stands at the volume's centre, so the collider needs only a size and
        // no Center.
        var trigger = site.Place(name, centre);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = size;
        return trigger;
    }
}
