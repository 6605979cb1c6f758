using System.Numerics;
using Nivra.Bots;
using Nivra.Content;

namespace Nivra.Game.Tests.Bots;

public sealed class LapRouteTests
{
    private static readonly float Lane = CityLayout.RingHalf + CityLayout.RingWidth / 4f;

    [Fact]
    public void FromSpawn_DrivenCornerToCorner_ReachesTheRingAndCountsALapPerRound()
    {
        var route = LapRoute.FromSpawn(new Vector2(25f, -70f));
        Assert.False(route.OnRing);

        // Standing on each corner in turn moves the route on: street 4, its end at the ring, then the ring's corners.
        var stops = new List<Vector2> { new(25f, 0f), new(Lane, 0f) };
        for (int round = 0; round < 2; round++)
            stops.AddRange([new(Lane, Lane), new(-Lane, Lane), new(-Lane, -Lane), new(Lane, -Lane)]);
        foreach (var stop in stops)
            route.Follow(stop);

        Assert.True(route.OnRing);
        Assert.Equal(2, route.Laps);
        // Round again: down the east side toward the south-east corner.
        Assert.Equal(new Vector2(0f, 1f), route.Direction());
        Assert.Equal(new Vector2(Lane, -Lane + 30f), route.Ahead(new Vector2(Lane, -Lane), 30f));
    }

    [Theory]
    [InlineData(300f, 5f, 1f, 0f)]      // on an east-west street, east half: out east, then south down the ring
    [InlineData(-300f, -2f, -1f, 0f)]   // west half: out west, then north
    [InlineData(138f, 300f, 0f, 1f)]    // on a north-south street, south half: out south, then west
    [InlineData(-142f, -300f, 0f, -1f)] // north half: out north, then east
    public void From_OnAStreet_HeadsAlongItToTheNearerSideOfTheRing(float x, float z, float alongX, float alongZ)
    {
        var route = LapRoute.From(new Vector2(x, z));
        var start = new Vector2(x, z);
        route.Follow(start);
        var ahead = route.Ahead(start, 60f);

        Assert.True(Vector2.Dot(Vector2.Normalize(ahead - start), new Vector2(alongX, alongZ)) > 0.9f, $"heads toward {ahead}");
    }
}
