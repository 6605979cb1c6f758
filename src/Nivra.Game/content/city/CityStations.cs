using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// A gas station on the north-west corner of a block: a forecourt drivers can drift on (tagged
/// "Road"), a canopy on four pillars over three pump islands, a kiosk, and the trigger volume
/// "GasStation" under the canopy where a car is refuelled.
/// </summary>
public static class CityStations
{
    public const float ForecourtWidth = 56f;
    public const float ForecourtDepth = 42f;

    /// <summary>Builds the station and returns its trigger object.</summary>
    public static GameObject Build(CitySite site, Vector2 blockMin, string name)
    {
        var geometry = site.Geometry;
        float top = CityLayout.KerbTop + 0.02f;
        var court = new Vector3(blockMin.X + ForecourtWidth / 2f + 2f, 0f, blockMin.Y + ForecourtDepth / 2f + 2f);
        var courtSize = new Vector2(ForecourtWidth, ForecourtDepth);
        geometry.Box(CityPalette.Asphalt, new Vector3(court.X, top - 0.01f, court.Z), new Vector3(courtSize.X, 0.02f, courtSize.Y));
        var surface = site.Roads.AddComponent<BoxCollider>();
        surface.Center = new Vector3(court.X, top - 0.01f, court.Z);
        surface.Size = new Vector3(courtSize.X, 0.02f, courtSize.Y);

        var canopyCentre = court + new Vector3(-4f, 0f, -4f);
        const float canopyWidth = 30f, canopyDepth = 18f, canopyHeight = 5.2f;
        foreach (var (dx, dz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            geometry.Box(CityPalette.White, canopyCentre + new Vector3(dx * (canopyWidth / 2f - 1.5f), top + canopyHeight / 2f, dz * (canopyDepth / 2f - 1.5f)), new Vector3(0.5f, canopyHeight, 0.5f));
        geometry.Box(CityPalette.White, canopyCentre + new Vector3(0, top + canopyHeight + 0.3f, 0), new Vector3(canopyWidth, 0.6f, canopyDepth));
        geometry.Box(CityPalette.Red, canopyCentre + new Vector3(0, top + canopyHeight + 0.8f, 0), new Vector3(canopyWidth + 0.2f, 0.5f, canopyDepth + 0.2f));
        for (int island = -1; island <= 1; island++)
        {
            var at = canopyCentre + new Vector3(island * 9f, top, 0f);
            geometry.Box(CityPalette.Kerb, at + new Vector3(0, 0.1f, 0), new Vector3(1.6f, 0.2f, 7f));
            foreach (float dz in new[] { -1.8f, 1.8f })
            {
                geometry.Box(CityPalette.Red, at + new Vector3(0, 1f, dz), new Vector3(0.8f, 1.6f, 1.1f));
                geometry.Box(CityPalette.Dark, at + new Vector3(0, 1.4f, dz), new Vector3(0.84f, 0.4f, 0.7f));
                geometry.Box(CityPalette.Dark, at + new Vector3(0.5f, 0.9f, dz), new Vector3(0.2f, 0.6f, 0.12f));
            }
        }
        // A price pylon at the street corner and the kiosk behind the pumps.
        geometry.Box(CityPalette.Red, new Vector3(blockMin.X + 3f, top + 3f, blockMin.Y + 3f), new Vector3(1.6f, 6f, 0.4f));
        geometry.Box(CityPalette.White, new Vector3(blockMin.X + 3f, top + 4.8f, blockMin.Y + 3f), new Vector3(1.3f, 1.6f, 0.45f));
        var kiosk = new Vector2(court.X - 14f, court.Z + ForecourtDepth / 2f + 1f);
        CityBuildings.Building(site, kiosk, kiosk + new Vector2(20f, 12f), 4.4f, -Vector3.UnitZ, CityPalette.Facades[7], CityPalette.Roofs[3], gable: false);

        var trigger = site.Place(name, canopyCentre + new Vector3(0, top + 1.5f, 0));
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(canopyWidth, 3f, canopyDepth);
        return trigger;
    }
}
