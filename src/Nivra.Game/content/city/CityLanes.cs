using System.Numerics;
using Nivra.Vehicles;

namespace Nivra.Content;

/// <summary>
/// The city's driving lanes, for the car reset: the right-hand lane of the nearest streets, facing
/// along the street the way the car faced, at the point level with the car and then further along.
/// </summary>
public static class CityLanes
{
    private const float Step = 8f;
    private const int StepsEachWay = 6;

    /// <summary>Candidates near <paramref name="position"/>, best first: nearest street, its lane for <paramref name="heading"/>, then the far lane, then the next street.</summary>
    public static IEnumerable<ResetPlace> Near(Vector3 position, Vector3 heading)
    {
        var streets = new List<(float Distance, int K, bool AlongX)>();
        for (int k = 0; k <= CityLayout.Blocks; k++)
        {
            float line = CityLayout.Line(k);
            streets.Add((MathF.Abs(position.Z - line), k, true));
            streets.Add((MathF.Abs(position.X - line), k, false));
        }
        streets.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, k, alongX) in streets.Take(3))
        {
            var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
            float sign = Vector3.Dot(heading, axis) >= 0f ? 1f : -1f;
            foreach (float way in new[] { sign, -sign })
            {
                foreach (var place in Along(position, k, alongX, axis * way))
                    yield return place;
            }
        }
    }

    /// <summary>The right-hand lane of street <paramref name="k"/> for traffic going <paramref name="forward"/>, level with <paramref name="position"/> and then either way along it.</summary>
    private static IEnumerable<ResetPlace> Along(Vector3 position, int k, bool alongX, Vector3 forward)
    {
        float line = CityLayout.Line(k);
        var right = Vector3.Cross(forward, Vector3.UnitY);
        float across = line + (alongX ? right.Z : right.X) * CityLayout.Width(k) / 4f;
        float at = Math.Clamp(alongX ? position.X : position.Z, -CityLayout.RingHalf, CityLayout.RingHalf);
        for (int i = 0; i <= 2 * StepsEachWay; i++)
        {
            float along = at + (i % 2 == 0 ? 1f : -1f) * ((i + 1) / 2) * Step;
            if (MathF.Abs(along) > CityLayout.RingHalf)
                continue;
            var point = alongX ? new Vector3(along, CityLayout.RoadTop, across) : new Vector3(across, CityLayout.RoadTop, along);
            yield return new ResetPlace(point, forward);
        }
    }
}
